using Pebble;

namespace Quillo.Bench;

/// <summary>The profile and boot the headless benches share: a player past the first run, sound on, the proofs' seed.</summary>
internal static class BenchProfile
{
    /// <summary>The seed the routes are proven with: the random pieces are the ones the proofs met.</summary>
    public const int Seed = 20261223;

    public static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>A profile on <paramref name="level"/> with <paramref name="unlocked"/> levels open and sound effects on.</summary>
    public static MemoryPreferenceStore AtLevel(int level, int unlocked)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(ResourceManager.IsGameLoadedFirst, 1);
        store.SetInt(ResourceManager.Level, level);
        store.SetInt(ResourceManager.SelectLevel, level);
        store.SetInt(ResourceManager.TotalUnlockLevel, unlocked);
        store.SetString(ResourceManager.SOUND_EFFECT, "ON");
        return store;
    }

    /// <summary>The game headless on <paramref name="store"/>, with a quiet log and the proofs' seed.</summary>
    public static App Boot(IPreferenceStore store)
        => GameBoot.Create(new BootConfig { Assets = Assets, Preferences = store, Log = new GameLog { EchoToConsole = false }, RandomSeed = Seed });
}
