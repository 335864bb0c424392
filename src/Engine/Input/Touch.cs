using System.Numerics;

namespace KelvoChase.Engine.Input;

/// <summary>One finger on the screen: position in pixels with y growing upward.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
