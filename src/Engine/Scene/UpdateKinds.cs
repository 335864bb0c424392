namespace KelvoChase.Engine.Scene;

/// <summary>Which per-frame callbacks a component type overrides, so the loop skips empty ones.</summary>
[Flags]
internal enum UpdateKinds
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,

    /// <summary>Its Update only changes what is drawn or heard.</summary>
    PresentationOnly = 4,
}
