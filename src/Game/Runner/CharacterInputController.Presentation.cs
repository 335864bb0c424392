namespace KelvoChase.Game.Runner;

// Animation and sound of the rider; kept apart from the movement rules.
public partial class CharacterInputController
{
    private void InitSound()
    {
    }

    public void PlayJumpSound()
    {
    }

    private void PlaySlideSound()
    {
    }

    private void PlayPowerUpUseSound()
    {
    }

    private void SetAnimatorBool(string name, bool value)
    {
        _ = name;
        _ = value;
    }

    private void SetAnimatorFloat(string name, float value)
    {
        _ = name;
        _ = value;
    }

    private void PlayAnimatorState(string name) => _ = name;

    /// <summary>Marks the rider dead for the animations (the run is lost).</summary>
    public void SetDead(bool dead) => SetAnimatorBool(AnimationParameter.Dead, dead);

    /// <summary>Silences the power-up sound.</summary>
    public void StopPowerupSound()
    {
    }
}
