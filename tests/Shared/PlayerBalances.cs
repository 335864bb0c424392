using KelvoChase.Game.Progress;

namespace KelvoChase.Tests.Shared;

/// <summary>
/// The one way a test gives the player a balance to start from. The game moves money only
/// through the wallet; a test needs a record that already holds some, as a read save would.
/// </summary>
internal static class PlayerBalances
{
    /// <summary>Sets the balances named; one left out keeps what the record holds. Nothing is saved.</summary>
    public static void SetBalance(this PlayerData data, int? coins = null, int? premium = null) =>
        data.wallet.Restore(coins ?? data.coins, premium ?? data.premium);
}
