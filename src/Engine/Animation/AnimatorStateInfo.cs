namespace KelvoChase.Engine.Animation;

/// <summary>What a layer is playing: the state, how far into it (1 = one pass of its clip) and the clip's length and looping.</summary>
public readonly record struct AnimatorStateInfo(int NameHash, string Name, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public bool IsName(string name) => Animator.StringToHash(name) == NameHash;
}
