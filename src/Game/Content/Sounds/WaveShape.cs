namespace KelvoChase.Game.Content.Sounds;

internal enum WaveShape
{
    Sine,
    Triangle,
    Saw,
    Square,

    /// <summary>A quarter-duty pulse: thinner and brighter than the square.</summary>
    Pulse,
}
