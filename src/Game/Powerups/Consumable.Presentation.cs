using KelvoChase.Engine.Scene;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Powerups;

// The activation sound and effect of a power-up.
public abstract partial class Consumable
{
    protected bool HasActivatedSound => false;

    protected void StartActivatedSound(CharacterInputController c) => _ = c;

    private void StopActivatedSound(CharacterInputController c) => _ = c;

    private static bool EffectLoops(SceneObject effect)
    {
        _ = effect;
        return true;
    }

    private static float EffectDuration(SceneObject effect)
    {
        _ = effect;
        return 1f;
    }
}
