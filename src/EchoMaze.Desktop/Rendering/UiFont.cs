using System.Globalization;
using System.Numerics;
using System.Text;
using EchoMaze.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>
/// The font the UI's texts are drawn with: the bundled Japanese-capable font, rasterised once at a
/// large size for the characters the game uses and smoothed with mipmaps so it stays crisp when drawn
/// smaller. Without a usable font file the texts fall back to raylib's built-in font (ASCII only) and
/// the log says why.
/// </summary>
public sealed class UiFont : IDisposable
{
    public const string FileName = "Mplus1-Bold-subset.otf";

    /// <summary>Glyph height in the atlas; texts up to about this many pixels draw without enlarging.</summary>
    public const int AtlasPixelSize = 128;

    private readonly bool owned;
    private Font font;

    private UiFont(Font font, bool owned)
    {
        this.font = font;
        this.owned = owned;
    }

    /// <summary>Where the host looks for the bundled font: the assets folder beside the program.</summary>
    public static string BundledPath => Path.Combine(AppContext.BaseDirectory, "assets", FileName);

    /// <summary>True when the bundled font was loaded, false when the built-in font stands in.</summary>
    public bool IsBundled => owned;

    /// <summary>Loads a font file for these characters; needs an open window. Never throws for a bad file.</summary>
    public static UiFont Load(string path, IReadOnlyCollection<int> codepoints, LogSink log)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        string? problem = Check(path, codepoints, out byte[] data, out var missing);
        if (problem is not null)
        {
            log.Write(LogLevel.Warning, $"UI font {path}: {problem}; texts use the built-in font and show plain ASCII only");
            return new UiFont(Rl.GetFontDefault(), owned: false);
        }

        if (missing.Count > 0)
        {
            log.Write(LogLevel.Warning,
                $"UI font {Path.GetFileName(path)} lacks {missing.Count} characters of the game's texts: {Sample(missing)}");
        }

        int[] wanted = [.. codepoints];
        var loaded = Rl.LoadFontFromMemory(".otf", data, AtlasPixelSize, wanted, wanted.Length);
        if (!Rl.IsFontValid(loaded) || loaded.Texture.Id == Rl.GetFontDefault().Texture.Id)
        {
            log.Write(LogLevel.Warning, $"UI font {path}: the rasteriser refused it; texts use the built-in font");
            return new UiFont(Rl.GetFontDefault(), owned: false);
        }

        Rl.GenTextureMipmaps(ref loaded.Texture);
        Rl.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
        log.Write(LogLevel.Info, $"UI font {Path.GetFileName(path)}: {wanted.Length} characters at {AtlasPixelSize} px in {watch.ElapsedMilliseconds} ms");
        return new UiFont(loaded, owned: true);
    }

    /// <summary>
    /// Why a font file cannot be used (missing, unreadable, not a font, or damaged anywhere the
    /// rasteriser would look), or null; also the wanted characters it has no glyph for. Checked here
    /// because the rasteriser trusts its input and a bad offset crashes the whole process.
    /// </summary>
    internal static string? Check(string path, IReadOnlyCollection<int> codepoints, out byte[] data, out List<int> missing)
    {
        data = [];
        missing = [];
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : $"cannot be read ({e.Message})";
        }

        if (OpenTypeCheck.Problem(data) is { } damage)
        {
            return $"damaged or not a font ({damage})";
        }

        if (!OpenTypeCmap.TryRead(data, out var mapped, out string? error))
        {
            return $"damaged or not a font ({error})";
        }

        missing = [.. codepoints.Where(c => !mapped.Contains(c))];
        return null;
    }

    /// <summary>
    /// Rasterises the glyphs of <paramref name="codepoints"/> from a font file on the CPU only (no window,
    /// no texture) and frees them again: what the loader does before it uploads the atlas. The font fuzz
    /// uses it to show that whatever the check lets through, the rasteriser survives. False when the
    /// rasteriser refused the file.
    /// </summary>
    internal static unsafe bool RasteriseOffscreen(byte[] data, int[] codepoints, int pixelSize)
    {
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            var glyphs = Rl.LoadFontData(file, data.Length, pixelSize, wanted, codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                return false;
            }

            Rl.UnloadFontData(glyphs, codepoints.Length);
            return true;
        }
    }

    /// <summary>Size of a line of text drawn at this height.</summary>
    public Vector2 Measure(string text, float pixelSize) => Rl.MeasureTextEx(font, text, pixelSize, Spacing(pixelSize));

    public void Draw(string text, Vector2 topLeft, float pixelSize, Raylib_cs.Color colour) =>
        Rl.DrawTextEx(font, text, topLeft, pixelSize, Spacing(pixelSize), colour);

    public void Dispose()
    {
        if (owned && Rl.IsWindowReady())
        {
            Rl.UnloadFont(font);
        }

        font = default;
    }

    /// <summary>The built-in font is a pixel font that needs a gap between letters; the bundled one brings its own.</summary>
    private float Spacing(float pixelSize) => owned ? 0 : pixelSize / 10;

    private static string Sample(List<int> missing)
    {
        var text = new StringBuilder();
        foreach (int c in missing.Take(20))
        {
            text.Append(char.ConvertFromUtf32(c)).Append(CultureInfo.InvariantCulture, $" (U+{c:X4}) ");
        }

        return missing.Count > 20 ? text.Append("...").ToString() : text.ToString().TrimEnd();
    }
}
