using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Driftwell.Engine.Platform.Raylib;

internal sealed partial class RaylibUiRenderer
{
    // Glyph atlases are rasterised at a few sizes; text is drawn from the smallest atlas at least as big as
    // it, scaled down with bilinear filtering, so it stays sharp from small labels to big headlines.
    private static readonly int[] AtlasSizes = [16, 32, 64, 128];

    private static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>
    /// The regular and bold faces at each atlas size, loaded on first use in one window's context and
    /// unloaded with <see cref="Dispose"/>. A face that failed keeps an empty slot, so it is not retried.
    /// </summary>
    private sealed class FontSet : IDisposable
    {
        private readonly Font?[] _regular = new Font?[AtlasSizes.Length];
        private readonly Font?[] _bold = new Font?[AtlasSizes.Length];
        private bool _failureLogged;

        /// <summary>Where a face that cannot be loaded is reported: the log of the engine being drawn.</summary>
        public EngineLog? Log { get; set; }

        /// <summary>The atlas to draw text of <paramref name="pixelSize"/> with; false when the face cannot be loaded.</summary>
        public bool TryGet(bool bold, float pixelSize, out Font font)
        {
            var index = AtlasSizes.Length - 1;
            for (var i = 0; i < AtlasSizes.Length; i++)
            {
                if (AtlasSizes[i] < pixelSize * 0.95f) continue;
                index = i;
                break;
            }
            var slots = bold ? _bold : _regular;
            if (slots[index] is null) slots[index] = Load(bold, AtlasSizes[index]);
            font = slots[index]!.Value;
            return font.GlyphCount > 0;
        }

        private Font Load(bool bold, int size)
        {
            var loaded = Rl.LoadFontFromMemory(".ttf", bold ? UiFonts.Bold : UiFonts.Regular, size, Codepoints, Codepoints.Length);
            // Raylib hands back its built-in pixel font when a face fails; that font is never used for our text.
            if (loaded.GlyphCount <= 0 || loaded.Texture.Id == Rl.GetFontDefault().Texture.Id)
            {
                if (!_failureLogged)
                {
                    _failureLogged = true;
                    Log?.Error($"The UI font ({(bold ? "bold" : "regular")}, {size} px) could not be loaded; texts are not drawn.");
                }
                return default;
            }
            Rl.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
            return loaded;
        }

        /// <summary>The GPU textures of the atlases loaded so far.</summary>
        public void CollectTextureIds(List<uint> ids)
        {
            foreach (var font in _regular.Concat(_bold))
                if (font is { GlyphCount: > 0 } loaded) ids.Add(loaded.Texture.Id);
        }

        public void Dispose()
        {
            Unload(_regular);
            Unload(_bold);
        }

        private static void Unload(Font?[] slots)
        {
            for (var i = 0; i < slots.Length; i++)
            {
                // The empty slot of a failed face holds nothing of Raylib's (its built-in font is never kept).
                if (slots[i] is { GlyphCount: > 0 } font) Rl.UnloadFont(font);
                slots[i] = null;
            }
        }
    }

    /// <summary>The GPU texture names this renderer holds now: its font atlases and its textures' copies.</summary>
    internal List<uint> GpuTextureIds()
    {
        var ids = new List<uint>();
        _fonts.CollectTextureIds(ids);
        Textures.CollectTextureIds(ids);
        return ids;
    }

    /// <summary>Draws a text aligned in <paramref name="box"/>; <paramref name="scale"/> is screen pixels per reference pixel.</summary>
    private static void DrawText(FontSet fonts, TextGraphic text, UiScreenRect box, float scale)
    {
        var content = text.Text;
        var size = text.FontSize * scale;
        if (content.Length == 0 || size < 1f || text.Color.A <= 0f) return;
        if (!fonts.TryGet(text.Bold, size, out var font)) return;

        if (text.MeasuredVersion != text.TextVersion)
        {
            // Measured once per text at the atlas size; the size on screen scales it (the spacing is zero).
            text.MeasuredUnitSize = Rl.MeasureTextEx(font, content, font.BaseSize, 0f) / font.BaseSize;
            text.MeasuredVersion = text.TextVersion;
        }
        var measured = text.MeasuredUnitSize * size;
        var origin = TextGraphic.AlignIn(box, measured, text.Alignment);
        if (text is WorldLabel { KeepOnScreen: true })
            origin.X = WorldLabel.KeptOnScreen(origin.X, measured.X, Rl.GetScreenWidth(), WorldLabel.ScreenMargin * scale);
        origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
        var alpha = text.Color.A;

        if (text.ShadowOffset != Vector2.Zero)
        {
            var shadow = text.ShadowColor;
            Rl.DrawTextEx(font, content, origin + text.ShadowOffset * scale, size, 0f, ToRaylib(shadow.WithAlpha(shadow.A * alpha)));
        }
        if (text.OutlineWidth > 0f)
        {
            var outline = text.OutlineColor;
            var tint = ToRaylib(outline.WithAlpha(OutlineCopyAlpha(outline.A, alpha)));
            var width = MathF.Max(1f, text.OutlineWidth * scale);
            for (var i = 0; i < OutlineCopies; i++)
            {
                var angle = i * MathF.PI / 4f;
                var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * width;
                Rl.DrawTextEx(font, content, origin + offset, size, 0f, tint);
            }
        }
        Rl.DrawTextEx(font, content, origin, size, 0f, ToRaylib(text.Color));
    }

    private const int OutlineCopies = 8;

    /// <summary>
    /// The alpha of each of the outline's stacked copies. Copies overlap, so drawing each at the outline's
    /// alpha would pile up to nearly opaque and turn fading text muddy: each copy gets the alpha that, stacked
    /// <see cref="OutlineCopies"/> times, gives the outline's own. The outline also fades with the square of
    /// the text's alpha, so a half-faded label is not darker round its letters than inside them.
    /// </summary>
    internal static float OutlineCopyAlpha(float outlineAlpha, float textAlpha)
    {
        var target = Math.Clamp(outlineAlpha * textAlpha * textAlpha, 0f, 1f);
        return 1f - MathF.Pow(1f - target, 1f / OutlineCopies);
    }

    private static int[] BuildCodepoints()
    {
        // Printable ASCII, Latin-1 letters and signs, and the few symbols the screens use.
        int[] extra = [0x2013, 0x2014, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715];
        var list = new List<int>(95 + 96 + extra.Length);
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(extra);
        return list.ToArray();
    }
}
