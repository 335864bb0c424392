namespace KelvoChase.Engine.Animation;

/// <summary>Which part of a transform a curve drives.</summary>
public enum TransformProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,
}
