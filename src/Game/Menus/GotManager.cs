using System.Globalization;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Menus;

/// <summary>
/// The nameplate: the short text on the bike under which the player's scores are entered. The
/// choice lives in the stored preferences, never in the save, so deleting the progress keeps
/// it. As a component it is the selection panel: one button per style of the style list,
/// sorted by text, made on the panel's first showing and kept.
/// </summary>
public class GotManager : Singleton<GotManager>
{
    public const string gotString = "GotString";
    public const string gotStringSize = "GotStringSize";
    public const string k_DefaultString = "VARKO";
    public const float k_DefaultSize = 1.2f;

    /// <summary>Template of one choice button, copied once per style.</summary>
    public GotButton? gotButton;

    /// <summary>Where the choice buttons go.</summary>
    public Transform? gotButtonParent;

    /// <summary>The loadout's button that shows the current text.</summary>
    public GotButtonFront? gotButtonFront;

    /// <summary>Shown in place of the buttons when there are no styles to offer.</summary>
    public SceneObject? noStylesNotice;

    private bool m_WarnedNoStyles;

    public static string GotString
    {
        get
        {
            if (!Preferences.HasKey(gotString))
                Preferences.SetString(gotString, k_DefaultString);
            return Preferences.GetString(gotString);
        }
        set => Preferences.SetString(gotString, value);
    }

    public static float GotStringSize
    {
        get
        {
            if (!Preferences.HasKey(gotStringSize))
                Preferences.SetFloat(gotStringSize, k_DefaultSize);
            return Preferences.GetFloat(gotStringSize);
        }
        set => Preferences.SetFloat(gotStringSize, value);
    }

    /// <summary>The styles a player may choose, sorted by text with the current culture; equal texts keep the file's order.</summary>
    public static List<Nameplate> ChoosableStyles()
    {
        List<Nameplate>? all = NameplateManager.AllNameplates;
        if (all is null)
            return new List<Nameplate>();

        var usable = new List<Nameplate>(all.Count);
        foreach (Nameplate style in all)
        {
            // A style without a text would be a blank button, one without a size an invisible plate.
            if (string.IsNullOrWhiteSpace(style.Name) || !(style.Size > 0f) || !float.IsFinite(style.Size))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "The nameplate style \"{0}\" of size {1} is skipped: a style needs a text and a positive size.", style.Name, style.Size));
                continue;
            }

            usable.Add(style);
        }

        StringComparer byCulture = StringComparer.Create(CultureInfo.CurrentCulture, ignoreCase: false);
        return usable.OrderBy(static s => s.Name!, byCulture).ToList();
    }

    protected override void OnEnable()
    {
        if (gotButtonParent is null || gotButton is null)
        {
            Log.Error("The nameplate panel has no button template or no place for its buttons.", SceneObject);
            return;
        }

        if (gotButtonParent.ChildCount == 0)
            MakeButtons();

        string current = GotString;
        for (int i = 0; i < gotButtonParent.ChildCount; i++)
        {
            if (gotButtonParent.GetChild(i).SceneObject.GetComponent<GotButton>() is { } choice)
                choice.ShowChosen(choice.GotString == current);
        }
    }

    private void MakeButtons()
    {
        if (gotButtonParent is null || gotButton is null)
            return;

        List<Nameplate> styles = ChoosableStyles();
        noStylesNotice?.SetActive(styles.Count == 0);
        if (styles.Count == 0)
        {
            if (!m_WarnedNoStyles)
                Log.Warning($"No readable nameplate styles ({NameplateManager.k_ResourceName}.json); the nameplate panel offers no choices.", SceneObject);
            m_WarnedNoStyles = true;
            return;
        }

        foreach (Nameplate style in styles)
        {
            GotButton button = SceneObject.Instantiate(gotButton, gotButtonParent);
            button.SceneObject.SetActive(true);
            button.GotString = style.Name!;
            button.GotSize = style.Size;
        }
    }

    public void SetGot(string gtString, float gtSize)
    {
        GotString = gtString;
        GotStringSize = gtSize;
        gotButtonFront?.UpdateText();
        BikeGot.Instance?.updateGot();
        SceneObject.SetActive(false);
    }

    /// <summary>Opens the panel (the loadout's nameplate button).</summary>
    public void Open() => SceneObject.SetActive(true);

    /// <summary>Closes the panel without a new choice.</summary>
    public void Close() => SceneObject.SetActive(false);
}
