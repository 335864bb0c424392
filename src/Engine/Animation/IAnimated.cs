namespace KelvoChase.Engine.Animation;

/// <summary>Something the animation pass advances once per frame.</summary>
internal interface IAnimated
{
    /// <summary>Moves on by <paramref name="deltaTime"/>; <paramref name="pose"/> false leaves the transforms as they are.</summary>
    void Advance(float deltaTime, bool pose);
}
