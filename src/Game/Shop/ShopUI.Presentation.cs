using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Shop;

// How the shop shows itself: the counters that run down after a purchase, the marked tab, the
// purchase sound. Set by the screen's builder; any of it may be missing (tests).
public partial class ShopUI
{
    /// <summary>The tab buttons with their lists, in tab order.</summary>
    public (Button button, ShopList list)[] tabs = Array.Empty<(Button, ShopList)>();
    public Color tabColor = Color.White;
    public Color openTabColor = Color.White;
    public AudioSource? purchaseSource;
    public AudioClip? purchaseSound;

    /// <summary>The line that names what was just bought (its parent, a plate, is shown with it).</summary>
    public Text? purchaseNote;

    /// <summary>Seconds the purchase note stays up.</summary>
    public float noteTime = 2f;

    private float m_NoteLeft;

    /// <summary>Seconds a counter takes to run down to the new balance.</summary>
    public float countDownTime = 0.6f;

    private float m_ShownCoins;
    private float m_ShownPremium;
    private float m_CoinRate;
    private float m_PremiumRate;

    /// <summary>The balances as the counters show them now (they lag behind a purchase for a moment).</summary>
    public (int coins, int premium) shownBalances => ((int)MathF.Round(m_ShownCoins), (int)MathF.Round(m_ShownPremium));

    private void SnapCounters()
    {
        PlayerData data = PlayerData.instance;
        m_ShownCoins = data.coins;
        m_ShownPremium = data.premium;
        WriteCounters();
    }

    private void ShowCounters()
    {
        PlayerData data = PlayerData.instance;
        float dt = Time.UnscaledDeltaTime;
        m_ShownCoins = Approach(m_ShownCoins, data.coins, ref m_CoinRate, dt);
        m_ShownPremium = Approach(m_ShownPremium, data.premium, ref m_PremiumRate, dt);
        WriteCounters();
    }

    /// <summary>Runs a shown balance down to the real one at a pace that takes <see cref="countDownTime"/>; a balance that rose is shown at once.</summary>
    private float Approach(float shown, int target, ref float rate, float dt)
    {
        if (shown <= target || countDownTime <= 0f)
        {
            rate = 0f;
            return target;
        }

        if (rate <= 0f)
            rate = (shown - target) / countDownTime;
        shown -= rate * dt;
        if (shown <= target)
        {
            rate = 0f;
            return target;
        }

        return shown;
    }

    private void WriteCounters()
    {
        (int coins, int premium) = shownBalances;
        coinCounter?.SetNumber(coins);
        premiumCounter?.SetNumber(premium);
    }

    private void MarkTab(ShopList? open)
    {
        foreach ((Button button, ShopList list) in tabs)
        {
            if (button.GetComponent<Image>() is { } fill)
                fill.Color = list == open ? openTabColor : tabColor;
            if (button.Transform.Find("Marker") is { } marker)
                marker.SceneObject.SetActive(list == open);
        }
    }

    private void ShowPurchaseNote(string name)
    {
        if (purchaseNote is null)
            return;
        purchaseNote.Content = name + " is yours!";
        NotePlate()?.SetActive(true);
        m_NoteLeft = noteTime;
    }

    private void FadePurchaseNote()
    {
        if (m_NoteLeft <= 0f)
            return;
        m_NoteLeft -= Time.UnscaledDeltaTime;
        if (m_NoteLeft <= 0f)
            NotePlate()?.SetActive(false);
    }

    private SceneObject? NotePlate() => purchaseNote?.Transform.Parent?.SceneObject;

    private void PlayPurchase()
    {
        if (purchaseSource is not null && purchaseSound is not null)
            purchaseSource.PlayOneShot(purchaseSound);
    }
}
