namespace KelvoChase.Engine.Assets;

/// <summary>A reference to a loadable asset by its key, set on components by the content that builds them.</summary>
public sealed record AssetReference(string Key)
{
    public bool IsValid => !string.IsNullOrEmpty(Key);

    public override string ToString() => Key;
}
