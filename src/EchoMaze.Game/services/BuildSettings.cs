using System.Reflection;

namespace EchoMaze.Game;

/// <summary>
/// The settings the build supplies (the game project's EchoMaze* properties, carried into the assembly
/// as metadata): ad unit ids, the test device id, the ad request keyword and the privacy-policy address.
/// A setting missing from the assembly reads as empty, which makes its feature do nothing rather than fail.
/// </summary>
public static class BuildSettings
{
    private static readonly Dictionary<string, string> values = ReadMetadata(typeof(BuildSettings).Assembly);

    public static string BannerAdUnitId => Get(nameof(BannerAdUnitId));

    public static string InterstitialAdUnitId => Get(nameof(InterstitialAdUnitId));

    public static string TestDeviceId => Get(nameof(TestDeviceId));

    public static string AdKeyword => Get(nameof(AdKeyword));

    public static string PrivacyPolicyUrl => Get(nameof(PrivacyPolicyUrl));

    /// <summary>The game's project page, where the review dialog's rate button leads.</summary>
    public static string ProjectPageUrl => Get(nameof(ProjectPageUrl));

    /// <summary>
    /// The privacy-policy page as a web address, or null when the setting is not an absolute http(s)
    /// address: whatever opens it hands it to the system's opener, which must never get a file or a command.
    /// </summary>
    public static Uri? PrivacyPolicyUri => AsWebAddress(PrivacyPolicyUrl);

    /// <summary>The text as an absolute http or https address, else null.</summary>
    public static Uri? AsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            ? uri
            : null;

    internal static Dictionary<string, string> ReadMetadata(Assembly assembly)
    {
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var attribute in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            read[attribute.Key] = attribute.Value ?? "";
        }

        return read;
    }

    private static string Get(string key) => values.TryGetValue(key, out string? value) ? value : "";
}
