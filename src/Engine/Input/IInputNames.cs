namespace KelvoChase.Engine.Input;

/// <summary>
/// The names a host gives its keys and gamepad buttons. Bindings are stored by name, so a
/// stored name the host has no key for would silently leave a move without its key.
/// </summary>
public interface IInputNames
{
    bool IsKey(string name);

    bool IsButton(string name);
}
