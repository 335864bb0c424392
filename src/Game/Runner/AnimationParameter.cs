/*
 * Holds plain string constants whose casing is not uniform (runStart beside Start), so a literal
 * retyped with other casing is a different name.
 */
namespace KelvoChase.Game.Runner;

/// <summary>The rider's animation states and parameters, named once.</summary>
public static class AnimationParameter
{
    public const string Dead = "Dead";
    public const string RunStart = "runStart";
    public const string Start = "Start";
    public const string Moving = "Moving";
    public const string Jumping = "Jumping";
    public const string JumpSpeed = "JumpSpeed";
    public const string Sliding = "Sliding";
    public const string Hit = "Hit";
}
