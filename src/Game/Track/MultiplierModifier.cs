namespace KelvoChase.Game.Track;

/// <summary>Turns the current score multiplier into a new one (the score doubler adds one).</summary>
public delegate int MultiplierModifier(int current);
