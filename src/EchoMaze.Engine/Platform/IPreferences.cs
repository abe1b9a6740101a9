namespace EchoMaze.Engine;

/// <summary>A store of 32-bit integers under string keys that outlives the run; written at every change.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    bool HasKey(string key);

    void DeleteKey(string key);
}

/// <summary>Preferences held in memory only: the default of a fresh engine, and of tests.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> Values => values;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);
}

/// <summary>Static access to the current engine's preferences.</summary>
public static class Prefs
{
    public static int GetInt(string key, int defaultValue = 0) => GameEngine.Current.Prefs.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => GameEngine.Current.Prefs.SetInt(key, value);

    public static bool HasKey(string key) => GameEngine.Current.Prefs.HasKey(key);

    public static void DeleteKey(string key) => GameEngine.Current.Prefs.DeleteKey(key);
}
