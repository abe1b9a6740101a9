namespace EchoMaze.Game;

/// <summary>
/// The game's language choice: Japanese when the system language is Japanese, English otherwise.
/// The system language is read the POSIX way (LC_ALL, then LC_MESSAGES, then LANG, the first that is
/// set), falling back to the user interface culture; the host's language option overrides it.
/// <para>
/// The choice is made before any engine exists (the host reads its options first), so it is kept per flow
/// of control like <c>GameEngine.Current</c>: the host's one run sees one choice, and each test its own.
/// </para>
/// </summary>
public static class LocalizeText
{
    private static readonly AsyncLocal<bool?> japanese = new();
    private static readonly AsyncLocal<string?> languageOverride = new();
    private static readonly AsyncLocal<EchoMaze.Engine.LanguageChoice> languageSetting = new();

    /// <summary>Set by the host's language option: "ja" or "en"; null follows the system.</summary>
    public static string? Override
    {
        get => languageOverride.Value;
        set
        {
            languageOverride.Value = value;
            japanese.Value = null;
        }
    }

    /// <summary>The player's choice in the settings; the host's option, when given, wins over it.</summary>
    public static EchoMaze.Engine.LanguageChoice Setting
    {
        get => languageSetting.Value;
        set
        {
            languageSetting.Value = value;
            japanese.Value = null;
        }
    }

    public static string Get(string jpText, string englishText) => IsJapanese() ? jpText : englishText;

    public static bool IsJapanese() => japanese.Value ??= Decide(Override ?? SettingName, Environment.GetEnvironmentVariable, System.Globalization.CultureInfo.CurrentUICulture.Name);

    /// <summary>The decision itself, from an override, the environment and the culture name.</summary>
    internal static bool Decide(string? overrideLanguage, Func<string, string?> environment, string cultureName)
    {
        if (!string.IsNullOrEmpty(overrideLanguage))
        {
            return IsJapaneseName(overrideLanguage);
        }

        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(name);
            if (!string.IsNullOrEmpty(value))
            {
                return IsJapaneseName(value);
            }
        }

        return IsJapaneseName(cultureName);
    }

    /// <summary>Forgets the cached decision (tests change the environment).</summary>
    internal static void Reset()
    {
        japanese.Value = null;
        Override = null;
        Setting = EchoMaze.Engine.LanguageChoice.System;
    }

    private static string? SettingName => Setting switch
    {
        EchoMaze.Engine.LanguageChoice.Japanese => "ja",
        EchoMaze.Engine.LanguageChoice.English => "en",
        _ => null,
    };

    private static bool IsJapaneseName(string value) => value.StartsWith("ja", StringComparison.OrdinalIgnoreCase);
}
