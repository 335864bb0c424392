namespace KelvoChase.Engine.Animation;

/// <summary>A clip that plays on a layer and its weight (always 1: states switch without blending).</summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight);
