namespace KelvoChase.Engine.Animation;

/// <summary>Something the animation pass advances once per frame.</summary>
internal interface IAnimated
{
    void Advance(float deltaTime);
}
