namespace EchoMaze.Desktop;

/// <summary>Parsed options, or the one-line reason the command line was refused.</summary>
public sealed record OptionsParseResult(HostOptions? Options, string? Error)
{
    public bool IsValid => Options is not null;

    public static OptionsParseResult Ok(HostOptions options) => new(options, null);

    public static OptionsParseResult Fail(string error) => new(null, error);
}
