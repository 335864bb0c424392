namespace KelvoChase.Game.Content.Sounds;

/// <summary>
/// Plays notes as <see cref="Instruments.Note"/> does, but each note of one pitch, length and
/// voice only once, at full level, then copies it for every later one: an arrangement repeats
/// its chords and patterns, and the copy sounds the same sample for sample. One cache serves one
/// build (it holds every note it has played), on one thread.
/// </summary>
internal sealed class NoteCache
{
    private readonly Dictionary<(double Hz, double Hold, Voice Voice), float[]> m_Notes = new();

    public void Note(SynthBuffer b, double start, double hold, double hz, double amp, in Voice v)
    {
        if (!m_Notes.TryGetValue((hz, hold, v), out float[]? note))
        {
            var scratch = new SynthBuffer(hold + v.Release, b.SampleRate, loops: false);
            Instruments.Note(scratch, 0, hold, hz, 1.0, v);
            note = scratch.Data;
            m_Notes[(hz, hold, v)] = note;
        }

        int first = (int)Math.Round(start * b.SampleRate);
        for (int i = 0; i < note.Length; i++)
            b.Add(first + i, amp * note[i]);
    }
}
