using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.UI;

/// <summary>
/// Text placed in the world at its object's position, facing the viewer (a nameplate). The
/// host projects it through each camera that draws the object's layer.
/// </summary>
public sealed class TextMesh3D : Component
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal readonly List<TextMesh3D> All = new();
    }

    private static State S => Hosting.EngineInstance.Current.Texts3D;

    public string Content { get; set; } = string.Empty;

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line of text in world units.</summary>
    public float CharacterSize { get; set; } = 0.5f;

    /// <summary>Which point of the text sits on the object's position.</summary>
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    public bool Bold { get; set; } = true;

    public bool Outline { get; set; } = true;

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);

    /// <summary>The live world texts, in creation order.</summary>
    public static void GetLive(List<TextMesh3D> results)
    {
        results.Clear();
        foreach (TextMesh3D t in S.All)
        {
            if (t.IsActiveAndEnabled)
                results.Add(t);
        }
    }

    protected internal override void Awake() => S.All.Add(this);

    protected internal override void OnDestroy() => S.All.Remove(this);
}
