using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Powerups;

/// <summary>One entry of the run's power-up bar, its slider emptying as its power-up runs out.</summary>
public class PowerupIcon : Component
{
    public Consumable? linkedConsumable;
    public Image? icon;
    public Slider? slider;

    protected override void Start()
    {
        if (icon is not null)
            icon.Sprite = linkedConsumable?.icon;
    }

    protected override void Update()
    {
        if (slider is null || linkedConsumable is null || linkedConsumable.duration <= 0f)
            return;
        slider.Value = 1.0f - linkedConsumable.timeActive / linkedConsumable.duration;
    }
}
