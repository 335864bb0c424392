using System.Numerics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.UI;

/// <summary>
/// The root of an interface tree drawn over the 3D view. Layouts are authored for
/// <see cref="ReferenceResolution"/>; the canvas is scaled by min(W / refW, H / refH), so its
/// size in canvas units is the screen size divided by that scale and anchored layouts hold
/// at any window size and aspect.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal readonly List<Canvas> Canvases = new();
        internal int NextOrder;
        internal Vector2 ScreenSize = new(1280f, 720f);
        internal float InterfaceScale = 1f;
    }

    private static State S => Hosting.EngineInstance.Current.Canvases;

    private int _creationOrder;

    /// <summary>The screen in pixels; the host sets it each frame (headless: 1280x720).</summary>
    public static Vector2 ScreenSize { get => S.ScreenSize; set => S.ScreenSize = value; }

    /// <summary>
    /// The player's interface scale (1 = as authored, 1.5 = half as large again); the host sets
    /// it. Only canvases that <see cref="ScalesWithInterface"/> follow it: a layout that fills the
    /// reference size already fills the window, and would be cut off if it grew.
    /// </summary>
    public static float InterfaceScale { get => S.InterfaceScale; set => S.InterfaceScale = value; }

    /// <summary>The smallest canvas an interface scale may leave, as a fraction of the reference size.</summary>
    public const float MinimumFraction = 2f / 3f;

    /// <summary>This canvas grows with <see cref="InterfaceScale"/> (a display of small corner pieces and small pop-ups).</summary>
    public bool ScalesWithInterface { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>Canvases with a higher order draw over, and take the pointer before, lower ones.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            Vector2 screen = ScreenSize;
            float fit = MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
            float user = ScalesWithInterface && float.IsFinite(InterfaceScale) ? Math.Clamp(InterfaceScale, 1f, 2f) : 1f;
            float s = fit * MathF.Min(user, 1f / MinimumFraction);
            return s > 0f && float.IsFinite(s) ? s : 1f;
        }
    }

    /// <summary>Size of the canvas in canvas units.</summary>
    public Vector2 Size => ScreenSize / Scale;

    public Rect CanvasRect => new(0f, 0f, Size.X, Size.Y);

    /// <summary>A screen point (pixels, y up) in this canvas's units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale;

    /// <summary>The live canvases in drawing order: by sort order, then by creation.</summary>
    public static void GetLiveCanvases(List<Canvas> results)
    {
        results.Clear();
        foreach (Canvas c in S.Canvases)
        {
            if (c.IsActiveAndEnabled)
                results.Add(c);
        }

        // Insertion sort: stable, allocation-free, and the list is a handful long.
        for (int i = 1; i < results.Count; i++)
        {
            Canvas item = results[i];
            int j = i - 1;
            while (j >= 0 && Compare(results[j], item) > 0)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = item;
        }
    }

    /// <summary>
    /// Every live graphic of this canvas in drawing order (depth first, later siblings over
    /// earlier ones). The host draws in this order and the pointer is tested in reverse.
    /// </summary>
    public void CollectGraphics(List<Graphic> results)
    {
        results.Clear();
        Collect(Transform, results);
    }

    private static void Collect(Transform t, List<Graphic> results)
    {
        SceneObject obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
                results.Add(g);
        }

        for (int i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i), results);
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int order = a.SortOrder.CompareTo(b.SortOrder);
        return order != 0 ? order : a._creationOrder.CompareTo(b._creationOrder);
    }

    protected internal override void Awake()
    {
        UISystem.EnsureAdded();
        _creationOrder = S.NextOrder++;
        S.Canvases.Add(this);
    }

    protected internal override void OnDestroy() => S.Canvases.Remove(this);
}
