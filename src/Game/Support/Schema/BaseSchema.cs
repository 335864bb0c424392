namespace KelvoChase.Game.Support.Schema;

/// <summary>Key names every record may carry: its identifier and its creation and last change times.</summary>
public static class BaseSchema
{
    public const string Id = "id";
    public const string CreatedTimeStamp = "cts";
    public const string LastModifiedTimeStamp = "lts";
}
