using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Game.Content;

/// <summary>
/// Pulses its object's renderer between full and dim, on game time so a paused game holds the
/// light still. Every lamp shares the same beat: drawing a phase from the run's random generator
/// would change which obstacles a seeded run gets.
/// </summary>
[PresentationOnly]
public sealed class WarningLight : Component
{
    public float period = 0.8f;
    public float dimLevel = 0.3f;

    private MeshRenderer? m_Renderer;

    protected override void Awake() => m_Renderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (m_Renderer is null || period <= 0f)
            return;
        float phase = (float)(Time.GameTimeExact % period) / period;
        float level = phase < 0.5f ? 1f : dimLevel;
        m_Renderer.Tint = new Color(level, level, level);
    }
}
