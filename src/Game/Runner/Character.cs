using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Runner;

/// <summary>The rider model a player chooses: name, prices, sounds, animations and accessories.</summary>
public class Character : Component
{
    private static readonly int s_StartHash = Animator.StringToHash(AnimationParameter.Start);

    public string characterName = string.Empty;
    public int cost;
    public int premiumCost;
    public CharacterAccessories[] accessories = Array.Empty<CharacterAccessories>();
    public Animator? animator;
    public Sprite? icon;

    public AudioClip? jumpSound;
    public AudioClip? hitSound;
    public AudioClip? deathSound;

    /// <summary>Shows the accessory the player has chosen and hides the others.</summary>
    public void SetupAccesory(int accessory)
    {
        _ = accessory;
        for (int i = 0; i < accessories.Length; ++i)
            accessories[i].SceneObject.SetActive(i == PlayerData.instance.usedAccessory);
    }

    /// <summary>Plays the countdown pose.</summary>
    public void PlayStartState() => animator?.Play(s_StartHash);
}
