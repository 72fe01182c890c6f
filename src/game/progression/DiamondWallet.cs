using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Progression;

/// <summary>
/// The stored diamond balance ("/diamondInfo.dat"), read and written whole on every use. Every
/// component that changes the balance reads it here first, so labels and the collector of one
/// scene never lose each other's diamonds. A runtime without a data folder keeps the balance in
/// memory for as long as it runs.
/// </summary>
public static class DiamondWallet
{
    /// <summary>The balance of a game that has no data folder to store it in; kept in its runtime.</summary>
    private sealed class UnsavedBalance
    {
        public int Value;
    }

    private static UnsavedBalance Unsaved(Runtime runtime) => runtime.GetOrAdd(static _ => new UnsavedBalance());

    public static int Load(Runtime runtime)
    {
        var store = ProgressionFiles.Store(runtime);
        if (store == null) return Unsaved(runtime).Value;
        return store.LoadDiamonds().diamonds;
    }

    public static bool Save(Runtime runtime, int balance)
    {
        var store = ProgressionFiles.Store(runtime);
        if (store == null)
        {
            Unsaved(runtime).Value = balance;
            return true;
        }
        return store.SaveDiamonds(new PlayerDataDiamonds { diamonds = balance });
    }

    /// <summary>Adds to the stored balance (read first) and stores the result; returns (old, new).</summary>
    public static (int old, int balance) Add(Runtime runtime, int amount)
    {
        int old = Load(runtime);
        // The balance is a 32-bit number; a sum beyond it stops at the limit instead of turning negative.
        int balance = (int)Math.Clamp((long)old + amount, int.MinValue, int.MaxValue);
        Save(runtime, balance);
        return (old, balance);
    }
}
