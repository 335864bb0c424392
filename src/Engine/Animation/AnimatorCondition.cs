namespace KelvoChase.Engine.Animation;

/// <summary>One test of a transition: a parameter compared with a threshold (ignored for If and IfNot).</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f)
{
    internal int ParameterHash => Animator.StringToHash(Parameter);
}
