using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Input;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Shop;

/// <summary>
/// The shop scene's menu: the balances, the four tabs (power-ups, riders, accessories, themes)
/// of which one is open at a time, and the way back to the screen it was opened from.
/// </summary>
public partial class ShopUI : Component
{
    public const string k_SceneName = "shop";

    public ConsumableDatabase? consumableDatabase;
    public ShopItemList? itemList;
    public ShopCharacterList? characterList;
    public ShopAccessoriesList? accessoriesList;
    public ShopThemeList? themeList;
    public Text? coinCounter;
    public Text? premiumCounter;
    public Button? cheatButton;

    protected ShopList? m_OpenList;

    private bool m_Closing;

    /// <summary>What the screen under the shop does when the shop closes; set by whoever registers the shop scene.</summary>
    public Action? closed;

    /// <summary>The tab now shown.</summary>
    public ShopList? openList => m_OpenList;

    protected override void Start()
    {
        // The record already read stays as it is: a second Create does not read the file again.
        PlayerData.Create();
        consumableDatabase?.Load();
        FrameTaskHost.StartStaticTask(CharacterDatabase.LoadDatabase());
        FrameTaskHost.StartStaticTask(ThemeDatabase.LoadDatabase());
        Analytics.Service.StoreOpened(AnalyticsStoreType.SOFT, null);
        if (cheatButton is not null)
            cheatButton.Interactable = false;
        SnapCounters();
        Open(itemList);

        // Every tab is built now, behind the first: pressing one later only shows it.
        foreach (ShopList? list in new ShopList?[] { characterList, accessoriesList, themeList })
        {
            if (list is not null && list != m_OpenList)
                list.Prepare();
        }
    }

    protected override void Update()
    {
        ShowCounters();
        FadePurchaseNote();
        if (KeyInput.IsPressedThisFrame(GameKey.Escape))
            CloseScene();
    }

    public void OpenItemList() => Open(itemList);

    public void OpenCharacterList() => Open(characterList);

    public void OpenAccessoriesList() => Open(accessoriesList);

    public void OpenThemeList() => Open(themeList);

    /// <summary>Back to the screen under the shop; the loadout then shows what was bought.</summary>
    public void CloseScene()
    {
        if (m_Closing)
            return;
        m_Closing = true;
        SceneManager.UnloadSceneAsync(k_SceneName);
        closed?.Invoke();
    }

    public void LoadScene(string name) => SceneManager.LoadScene(name);

    public void CheatCoin()
    {
    }

    /// <summary>A row was bought: the purchase is heard, named for a moment, and the balances count down to what is left.</summary>
    public void OnPurchase(string name)
    {
        PlayPurchase();
        ShowPurchaseNote(name);
    }

    private void Open(ShopList? list)
    {
        m_OpenList?.Close();
        m_OpenList = list;
        list?.Open();
        MarkTab(list);
    }
}
