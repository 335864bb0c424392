using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Content.Interface;

/// <summary>
/// The two views of a leaderboard panel: the online top ten (shown whenever the panel opens)
/// and the player's own best runs from the local table, one at a time behind two tabs.
/// </summary>
public sealed class BoardTabs : Component
{
    public const string k_OnlineLabel = "Top ten";
    public const string k_LocalLabel = "Your best runs";

    private static readonly Color s_Chosen = UiKit.Accent;
    private static readonly Color s_Other = new(0.23f, 0.36f, 0.62f, 0.85f);

    public SceneObject? onlineView;
    public SceneObject? localView;
    public Button? onlineTab;
    public Button? localTab;

    public bool showingLocal { get; private set; }

    public void ShowOnline() => Show(local: false);

    public void ShowLocal() => Show(local: true);

    protected override void OnEnable() => ShowOnline();

    private void Show(bool local)
    {
        showingLocal = local;
        onlineView?.SetActive(!local);
        localView?.SetActive(local);
        Tint(onlineTab, !local);
        Tint(localTab, local);
    }

    private static void Tint(Button? tab, bool chosen)
    {
        if (tab?.GetComponent<Image>() is { } plate)
            plate.Color = chosen ? s_Chosen : s_Other;
    }
}
