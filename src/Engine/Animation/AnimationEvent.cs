namespace KelvoChase.Engine.Animation;

/// <summary>
/// A call made when a clip's playback passes <see cref="Time"/>: the method <see cref="FunctionName"/>
/// on the components of the animated object, with no argument or with the parameter matching its type.
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName, string StringParameter = "", int IntParameter = 0, float FloatParameter = 0f);
