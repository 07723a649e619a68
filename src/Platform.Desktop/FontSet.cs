/*
 * Draws and measures text by choosing a font for each codepoint. Draw and Measure both ask Pick,
 * which finds the face through FaceFor and, if the glyph is not in that face's atlas yet, records
 * it through Want and reports failure for now. Refresh then reloads the faces marked dirty, so it
 * must run between frames for new characters to appear. The constructor makes the first load
 * itself, which creates textures and so needs raylib's window to be open.
 */
using System.Numerics;
using System.Text;
using FortuneIsland.Platform.Core;
using Raylib_cs;

namespace FortuneIsland.Platform.Desktop;

/// <summary>
/// The game's text drawing: DejaVu Sans first, Symbola for the symbols it lacks. Each font is
/// loaded with Latin plus exactly the other codepoints the shown texts use; a text with a new
/// codepoint reloads the font that has it before the next frame. Two atlas sizes keep glyphs
/// sharp from 12 to 96 pixels. Variation selectors and joiners are not drawn.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private const int SmallSize = 36;
    private const int LargeSize = 96;

    private readonly List<Face> _faces = [];
    private readonly Log? _log;
    /// <summary>
    /// Codepoint to index in _faces, or -1 when no face has it. Remembering the misses also keeps
    /// the warning to one per codepoint.
    /// </summary>
    private readonly Dictionary<int, int> _faceOf = [];

    public FontSet(IEnumerable<string> paths, Log? log)
    {
        _log = log;
        foreach (var path in paths)
        {
            try
            {
                // Only the coverage is read here. The glyphs are loaded later from the same path,
                // on each reload, so the file must stay in place.
                _faces.Add(new Face(path, FontCoverage.Read(File.ReadAllBytes(path))));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
            {
                log?.Warning($"Font '{path}' cannot be used ({e.Message}); text falls back to the next font");
            }
        }

        if (_faces.Count == 0)
        {
            log?.Warning("No font files were found; text is drawn with raylib's built-in font, ASCII only");
        }

        // Runs only after all faces are in the list, because FaceFor remembers its answer and
        // would otherwise settle on a choice made from a partial list.
        foreach (var face in _faces)
        {
            // Printable ASCII here, then U+00A0 to U+017F below: Latin-1 and Latin Extended-A. The
            // control codes between them are left out.
            for (var c = 32; c < 127; c++)
            {
                Want(face, c);
            }

            for (var c = 160; c < 384; c++)
            {
                Want(face, c);
            }
        }

        Refresh();
    }

    /// <summary>The fonts we ship, next to the program (assets/fonts).</summary>
    public static IReadOnlyList<string> ShippedFonts()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        return [Path.Combine(dir, "DejaVuSans.ttf"), Path.Combine(dir, "Symbola.ttf")];
    }

    /// <summary>Whether some font has a glyph for the codepoint (zero-width marks count as drawn).</summary>
    public bool CanDraw(int codepoint) => IsInvisible(codepoint) || FaceFor(codepoint) >= 0;

    /// <summary>Loads any codepoints added since the last call; run once a frame before drawing.</summary>
    public void Refresh()
    {
        foreach (var face in _faces)
        {
            // An atlas cannot be extended in place, so one new codepoint rebuilds both sizes of
            // its face, and faces without changes are left alone.
            if (face.Dirty)
            {
                face.Load();
            }
        }
    }

    /// <summary>Draws text with its top-left corner at <paramref name="position"/> (window pixels).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color color)
    {
        var x = position.X;
        var y = position.Y;
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c == '\n')
            {
                x = position.X;
                y += size * 1.2f;
                continue;
            }

            if (IsInvisible(c))
            {
                continue;
            }

            if (!Pick(c, size, out var font))
            {
                // With no faces at all the built-in font stands in. Otherwise the glyph is missing
                // or still waiting for Refresh, and it is skipped without moving x, so the rest of
                // the line closes up.
                if (_faces.Count == 0)
                {
                    var fallback = Raylib.GetFontDefault();
                    Raylib.DrawTextCodepoint(fallback, c, new Vector2(x, y), size, color);
                    x += Advance(fallback, c, size);
                }

                continue;
            }

            Raylib.DrawTextCodepoint(font, c, new Vector2(x, y), size, color);
            x += Advance(font, c, size);
        }
    }

    /// <summary>Width and height of text drawn at a size.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        // Has to follow the same steps as Draw, or measured text would not match what is drawn. It
        // also requests missing codepoints through Pick, so measuring a text is enough to get its
        // glyphs loaded.
        var x = 0f;
        var width = 0f;
        var lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c == '\n')
            {
                width = MathF.Max(width, x);
                x = 0f;
                lines++;
                continue;
            }

            if (IsInvisible(c))
            {
                continue;
            }

            if (Pick(c, size, out var font))
            {
                x += Advance(font, c, size);
            }
            else if (_faces.Count == 0)
            {
                x += Advance(Raylib.GetFontDefault(), c, size);
            }
        }

        // The last line has no newline to record its width, so it is compared here. Height is one
        // size plus 1.2 sizes per further line: three lines at size 20 give 68.
        return new Vector2(MathF.Max(width, x), size * (1f + ((lines - 1) * 1.2f)));
    }

    public void Dispose()
    {
        foreach (var face in _faces)
        {
            face.Unload();
        }

        _faces.Clear();
    }

    /// <summary>
    /// Covers variation selectors, zero-width joiners and spaces, and control codes. Tab is among
    /// them and takes no width; newline is excepted because it breaks the line.
    /// </summary>
    private static bool IsInvisible(int c) => c is 0xFE0E or 0xFE0F or 0x200D or 0x200B or 0x200C || (c < 32 && c != '\n');

    private static float Advance(Font font, int c, float size)
    {
        var index = Raylib.GetGlyphIndex(font, c);
        // Glyph metrics are in atlas pixels: an advance of 20 in the 36-pixel atlas becomes 10 at
        // size 18.
        var scale = size / font.BaseSize;
        unsafe
        {
            var glyph = font.Glyphs[index];
            // A glyph without an advance falls back to the width of its atlas rectangle, so the
            // next one does not land on top of it.
            return (glyph.AdvanceX == 0 ? font.Recs[index].Width : glyph.AdvanceX) * scale;
        }
    }

    private int FaceFor(int c)
    {
        if (_faceOf.TryGetValue(c, out var i))
        {
            return i;
        }

        i = -1;
        // The first face that covers the codepoint wins, so the order of the paths given to the
        // constructor is the order of preference.
        for (var f = 0; f < _faces.Count; f++)
        {
            if (_faces[f].Coverage.Covers(c))
            {
                i = f;
                break;
            }
        }

        _faceOf[c] = i;
        if (i < 0)
        {
            _log?.Warning($"No font has a glyph for U+{c:X4}; it is left out");
        }

        return i;
    }

    private bool Pick(int c, float size, out Font font)
    {
        font = default;
        var i = FaceFor(c);
        if (i < 0)
        {
            return false;
        }

        var face = _faces[i];
        if (!face.Loaded.Contains(c))
        {
            // Drawn from the next frame, once the font is reloaded with it.
            Want(face, c);
            return false;
        }

        // The small atlas serves sizes up to 39.6, a slight enlargement; above that the large one
        // is scaled down.
        font = size <= SmallSize * 1.1f ? face.Small : face.Large;
        return true;
    }

    private void Want(Face face, int c)
    {
        // The order of the tests matters. Covers comes first so that FaceFor, which warns about
        // misses, is asked only about codepoints some face has. Add is true only for a new
        // codepoint, so repeated requests do not cause reloads.
        if (face.Coverage.Covers(c) && FaceFor(c) == _faces.IndexOf(face) && face.Wanted.Add(c))
        {
            face.Dirty = true;
        }
    }

    private sealed class Face(string path, FontCoverage coverage)
    {
        public string Path { get; } = path;

        public FontCoverage Coverage { get; } = coverage;

        /// <summary>
        /// Only grows, so a reload keeps the glyphs loaded before. Loaded is what the current
        /// atlases hold and lags behind until Load runs.
        /// </summary>
        public HashSet<int> Wanted { get; } = [];

        public HashSet<int> Loaded { get; } = [];

        public bool Dirty { get; set; }

        public Font Small { get; private set; }

        public Font Large { get; private set; }

        public void Load()
        {
            Unload();
            var codepoints = Wanted.ToArray();
            Array.Sort(codepoints);
            Small = LoadAt(SmallSize, codepoints);
            Large = LoadAt(LargeSize, codepoints);
            Loaded.Clear();
            Loaded.UnionWith(codepoints);
            Dirty = false;
        }

        public void Unload()
        {
            // A zero glyph count marks a face that is not loaded. Both sizes are loaded and
            // cleared together, so testing one is enough, and a second call does nothing.
            if (Small.GlyphCount > 0)
            {
                Raylib.UnloadFont(Small);
                Raylib.UnloadFont(Large);
                Small = default;
                Large = default;
            }
        }

        private Font LoadAt(int size, int[] codepoints)
        {
            var font = Raylib.LoadFontEx(Path, size, codepoints, codepoints.Length);
            // Generating mipmaps updates the mipmap count in this copy of the struct, so it is
            // written back to the font. Trilinear filtering blends between those mipmaps when text
            // is drawn smaller than its atlas.
            var texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            font.Texture = texture;
            return font;
        }
    }
}
