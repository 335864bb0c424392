namespace KelvoChase.Game.Runner;

// Sounds and the hit animation of the rider's body.
public partial class CharacterCollider
{
    private void InitSound()
    {
    }

    private void PlayCoinSound()
    {
    }

    private void PlayPremiumSound()
    {
    }

    private void PlayHitSound()
    {
    }

    private void PlayDeathSound()
    {
    }

    private void SetHitTrigger()
    {
    }
}
