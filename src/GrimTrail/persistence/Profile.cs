using GrimTrail.Engine;
using GrimTrail.Engine.Storage;

namespace GrimTrail.Persistence;

/// <summary>The player profile of a runtime: the preferences store the host opened (a memory store when none was).</summary>
public static class Profile
{
    public static IPreferences Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var store = runtime.Services.Get<IPreferences>();
        if (store is null)
        {
            store = new MemoryPreferences();
            runtime.Services.Set(store);
        }

        return store;
    }

    /// <summary>A stored boolean: any value other than 0 reads as true.</summary>
    public static bool GetBool(this IPreferences store, string key) => store.GetInt(key) != 0;

    public static void SetBool(this IPreferences store, string key, bool value) => store.SetInt(key, value ? 1 : 0);
}
