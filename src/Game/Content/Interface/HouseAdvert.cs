using System.Globalization;
using System.Numerics;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Powerups;

namespace KelvoChase.Game.Content.Interface;

/// <summary>
/// The advertisement our stand-in ad providers show: a full-screen poster of something sold in
/// the shop, turning rays behind it, a countdown and, where the video allows it, a close button
/// after a few seconds. While it is up the game below stands still (time scale 0 and the audio
/// pause set, the mixer ducked) and no press reaches it; when it goes, the time scale, the
/// pause flag and the mixer are put back exactly as they were before the provider hears the end.
/// </summary>
public sealed class HouseAdvert : Component, IAdScreen
{
    public const float k_DuckDb = -24f;
    public const int k_RayFrames = 12;
    public const float k_RayFramesPerSecond = 10f;

    public SceneObject? screen;
    public Image? rays;
    public Image? productIcon;
    public Text? productName;
    public Text? productHeadline;
    public Text? productTagline;
    public Text? productPrice;
    public RectTransform? callToAction;
    public Text? countdownText;
    public Image? countdownRing;
    public Button? closeButton;
    public Text? statusText;
    public Image? progressFill;
    public RectTransform?[] sparkles = Array.Empty<RectTransform?>();
    /// <summary>The rays' pictures once they have been painted, null until then (the rays stay hidden meanwhile).</summary>
    public Func<Sprite[]?>? rayFrames;
    public ConsumableDatabase? catalogue;

    private AdScreenRequest? m_Request;
    private float m_Elapsed;
    private float m_SavedTimeScale;
    private bool m_SavedAudioPaused;
    private float m_SavedMasterDb;
    private int m_Product;
    private int m_ShownSeconds = -1;
    private int m_ShownStatus = -1;
    private Vector2 m_IconHome;

    public bool isShowing => m_Request is not null;

    /// <summary>Seconds the advertisement has been up (unscaled time).</summary>
    public float elapsed => m_Elapsed;

    /// <summary>The name of the product on the poster now.</summary>
    public string shownProduct => productName?.Content ?? string.Empty;

    protected override void Awake() => Application.Services.SetLive<IAdScreen>(this);

    protected override void OnDestroy()
    {
        // Torn down while up (the scene went): the game is given back and the provider hears the end.
        if (isShowing)
            End(AdScreenOutcome.Closed);
        Application.Services.ForgetLive<IAdScreen>(this);
    }

    public bool Show(AdScreenRequest request)
    {
        if (isShowing || screen is null)
            return false;

        m_Request = request;
        m_Elapsed = 0f;
        m_ShownSeconds = -1;
        m_ShownStatus = -1;
        m_SavedTimeScale = Time.TimeScale;
        m_SavedAudioPaused = Time.AudioPaused;
        m_SavedMasterDb = AudioMixer.Main.Master.VolumeDb;
        Time.TimeScale = 0f;
        Time.AudioPaused = true;
        AudioMixer.Main.Master.VolumeDb = m_SavedMasterDb + k_DuckDb;

        ShowProduct();
        closeButton?.SceneObject.SetActive(false);
        screen.SetActive(true);
        Animate();
        Log.Info($"Showing the house advertisement for the {request.Source} ({request.Length:0} s).");
        return true;
    }

    /// <summary>The close button: ends a closable advertisement early.</summary>
    public void CloseAdvert()
    {
        if (m_Request is { ClosableAfter: { } after } && m_Elapsed >= after)
            End(AdScreenOutcome.Closed);
    }

    protected override void Update()
    {
        if (m_Request is null)
            return;
        m_Elapsed += Time.UnscaledDeltaTime;
        if (m_Elapsed >= m_Request.Length)
        {
            End(AdScreenOutcome.Watched);
            return;
        }

        Animate();
    }

    private void End(AdScreenOutcome outcome)
    {
        AdScreenRequest? request = m_Request;
        if (request is null)
            return;
        m_Request = null;
        if (screen is { IsDestroyed: false })
            screen.SetActive(false);
        Time.TimeScale = m_SavedTimeScale;
        Time.AudioPaused = m_SavedAudioPaused;
        AudioMixer.Main.Master.VolumeDb = m_SavedMasterDb;
        request.OnEnd(outcome);
    }

    /// <summary>Each advertisement shows the next power-up of the shop's catalogue.</summary>
    private void ShowProduct()
    {
        Consumable[] products = catalogue?.consumbales ?? Array.Empty<Consumable>();
        if (products.Length == 0)
            return;
        Consumable product = products[m_Product++ % products.Length];
        if (productIcon is not null)
        {
            productIcon.Sprite = product.icon;
            m_IconHome = productIcon.RectTransform!.AnchoredPosition;
        }

        SetText(productName, product.GetConsumableName());
        SetText(productHeadline, product.GetConsumableName());
        SetText(productTagline, Tagline(product.GetConsumableType()));
        SetText(productPrice, product.GetPrice().ToString("N0", CultureInfo.InvariantCulture));
    }

    public static string Tagline(Consumable.ConsumableType type) => type switch
    {
        Consumable.ConsumableType.COIN_MAG => "Every coin on the road flies straight to you.",
        Consumable.ConsumableType.SCORE_MULTIPLAYER => "Double points for every metre you ride.",
        Consumable.ConsumableType.INVINCIBILITY => "Ride right through the traffic, untouchable.",
        Consumable.ConsumableType.EXTRALIFE => "One more heart for the long road.",
        _ => "Ride further, ride faster.",
    };

    private void Animate()
    {
        AdScreenRequest request = m_Request!;
        float t = m_Elapsed;

        if (rays is not null)
        {
            // Never drawn from half-painted pictures: without them the image would be a plain white square.
            Sprite[]? frames = rayFrames?.Invoke();
            rays.Enabled = frames is { Length: > 0 };
            if (frames is { Length: > 0 })
                rays.Sprite = frames[(int)(t * k_RayFramesPerSecond) % frames.Length];
        }

        if (productIcon?.RectTransform is { } icon)
        {
            icon.AnchoredPosition = m_IconHome + new Vector2(0f, MathF.Sin(t * 2.6f) * 12f);
            icon.Transform.LocalScale = new Vector3(1f + (MathF.Sin(t * 5.2f) * 0.05f));
        }

        if (callToAction is not null)
            callToAction.Transform.LocalScale = new Vector3(1f + (MathF.Max(0f, MathF.Sin(t * 4f)) * 0.07f));

        for (int i = 0; i < sparkles.Length; i++)
        {
            if (sparkles[i] is not { } sparkle)
                continue;
            float angle = (t * 0.9f) + (i * MathF.Tau / sparkles.Length);
            sparkle.AnchoredPosition = new Vector2(MathF.Cos(angle) * 230f, MathF.Sin(angle) * 250f);
            float twinkle = 0.55f + (0.45f * MathF.Sin((t * 6f) + i));
            sparkle.Transform.LocalScale = new Vector3(twinkle);
        }

        float left = MathF.Max(0f, request.Length - t);
        int seconds = (int)MathF.Ceiling(left);
        if (seconds != m_ShownSeconds)
        {
            m_ShownSeconds = seconds;
            if (countdownText is not null)
                countdownText.SetNumber(seconds);
        }

        if (countdownRing is not null)
            countdownRing.FillAmount = left / request.Length;
        if (progressFill is not null)
            progressFill.FillAmount = t / request.Length;

        bool closable = request.ClosableAfter is { } after && t >= after;
        if (closeButton is not null && closeButton.SceneObject.ActiveSelf != closable)
            closeButton.SceneObject.SetActive(closable);

        // What the line at the bottom says: when the close button comes, or that the reward waits for the end.
        int status = request.ClosableAfter is { } closeAt
            ? (closable ? 0 : (int)MathF.Ceiling(closeAt - t))
            : -2;
        if (status != m_ShownStatus && statusText is not null)
        {
            m_ShownStatus = status;
            statusText.Content = status switch
            {
                0 => "Thanks for watching",
                -2 => "Your reward comes at the end of the video",
                _ => CloseIn(status),
            };
        }
    }

    // The countdown's lines are made once: a line a second would be garbage in a steady frame.
    private const string k_CloseInFormat = "You can close this in {0} s";

    private static readonly string[] s_CloseIn = Enumerable.Range(0, 31)
        .Select(static n => string.Format(CultureInfo.InvariantCulture, k_CloseInFormat, n)).ToArray();

    private static string CloseIn(int seconds) =>
        seconds >= 0 && seconds < s_CloseIn.Length ? s_CloseIn[seconds] : string.Format(CultureInfo.InvariantCulture, k_CloseInFormat, seconds);

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
            text.Content = content;
    }
}
