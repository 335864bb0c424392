using KelvoChase.Engine.UI;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Menus;

/// <summary>
/// The nameplate on the bike: the chosen text at the chosen size, on the bike in the loadout
/// and in the run. The live handle is the bike made last (the one on screen).
/// </summary>
public class BikeGot : Singleton<BikeGot>
{
    public TextMesh3D? textMesh;

    /// <summary>World units of text height per unit of a style's size (the plate's scale on the bike).</summary>
    public float unitsPerSize = 0.17f;

    /// <summary>The style size now shown.</summary>
    public float shownSize { get; private set; }

    protected override void OnEnable() => updateGot();

    public void updateGot()
    {
        if (textMesh is null)
            return;
        shownSize = GotManager.GotStringSize;
        textMesh.Content = GotManager.GotString;
        textMesh.CharacterSize = shownSize * unitsPerSize;
    }
}
