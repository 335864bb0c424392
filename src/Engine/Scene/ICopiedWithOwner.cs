namespace KelvoChase.Engine.Scene;

/// <summary>
/// Something a component owns outright, such as a button's click listeners: a copy of the
/// component gets a copy of its own instead of sharing the template's, so binding a listener to
/// one copy never reaches the others.
/// </summary>
public interface ICopiedWithOwner
{
    object CopyForNewOwner();
}
