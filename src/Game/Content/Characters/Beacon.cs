/*
 * Looks up two lamps by name at start, then swaps each frame which one shows at full tint and
 * which is dimmed to a quarter.
 */
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Game.Content.Characters;

/// <summary>Flashes the van's light bar red and blue in turn.</summary>
public sealed class Beacon : Component
{
    private float m_Time;
    private MeshRenderer? m_Red;
    private MeshRenderer? m_Blue;

    protected override void Start()
    {
        m_Red = SceneObject.Find("Red")?.GetComponent<MeshRenderer>();
        m_Blue = SceneObject.Find("Blue")?.GetComponent<MeshRenderer>();
    }

    protected override void Update()
    {
        m_Time += Time.DeltaTime;
        // Each colour holds for a sixth of a second: 0.1 s gives 0.6, cut to 0, red; 0.2 s gives
        // 1.2, cut to 1, blue.
        bool redOn = (int)(m_Time * 6f) % 2 == 0;
        if (m_Red is not null)
            m_Red.Tint = redOn ? Color.White : new Color(0.25f, 0.25f, 0.25f);
        if (m_Blue is not null)
            m_Blue.Tint = redOn ? new Color(0.25f, 0.25f, 0.25f) : Color.White;
    }
}
