using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Rendering;

/// <summary>A viewpoint. Cameras draw in order of <see cref="Depth"/>; each draws the layers of its mask.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Cameras with a higher depth draw over those with a lower one.</summary>
    public int Depth { get; set; }

    public int CullingMask { get; set; } = Layers.AllMask & ~(1 << Layers.UI);

    /// <summary>Clears the screen to the clear colour before drawing; otherwise draws over what is there.</summary>
    public bool ClearsColor { get; set; } = true;

    public Color ClearColor { get; set; } = new(0.5f, 0.7f, 0.9f);

    /// <summary>Portion of the screen drawn into (0..1 in x, y, width, height; y from the bottom).</summary>
    public (float X, float Y, float Width, float Height) Viewport { get; set; } = (0f, 0f, 1f, 1f);

    /// <summary>The main camera: the one marked main, else the first live camera.</summary>
    public bool IsMain { get; set; }

    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            // By index: a foreach over the read-only list would box its enumerator on every call, and this runs every frame.
            IReadOnlyList<Camera> cameras = RenderRegistry.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                Camera c = cameras[i];
                if (!c.IsActiveAndEnabled)
                    continue;
                if (c.IsMain)
                    return c;
                first ??= c;
            }

            return first;
        }
    }

    protected internal override void Awake() => RenderRegistry.Add(this);

    protected internal override void OnDestroy() => RenderRegistry.Remove(this);
}
