using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Menus;

/// <summary>One choice of the nameplate panel: its label is the style's text, and pressing it chooses the style.</summary>
public class GotButton : Component
{
    public Text? btnText;

    public string gotString = string.Empty;

    /// <summary>Shown on the choice that is the nameplate now.</summary>
    public SceneObject? chosenMark;

    private Button? m_Button;

    /// <summary>The style's text; setting it also writes the label.</summary>
    public string GotString
    {
        get => gotString;
        set
        {
            gotString = value;
            if (btnText is not null)
                btnText.Content = value;
        }
    }

    /// <summary>The style's character size.</summary>
    public float GotSize { get; set; }

    /// <summary>The button that chooses this style.</summary>
    public Button? button => m_Button;

    protected override void Awake()
    {
        // The row template may come without a button; every row chooses its own style.
        m_Button = GetComponent<Button>() ?? SceneObject.AddComponent<Button>();
        m_Button.HighlightedColor = new Engine.Rendering.Color(1.1f, 1.1f, 1.1f);
        m_Button.PressedColor = new Engine.Rendering.Color(0.78f, 0.78f, 0.78f);
        m_Button.OnClick.AddListener(SetGot);
    }

    public void SetGot() => GotManager.Instance?.SetGot(gotString, GotSize);

    public void ShowChosen(bool chosen) => chosenMark?.SetActive(chosen);
}
