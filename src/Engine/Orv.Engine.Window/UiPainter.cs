using System.Numerics;
using Raylib_cs;
using Orv.Engine.Ui.Rendering;
using UiColor = Orv.Engine.Ui.Color;
using UiRect = Orv.Engine.Ui.RectF;

namespace Orv.Engine.Window;

/// <summary>
/// Paints a frame's UI draw list over the 3D image, in screen pixels: solid rectangles, sprites (stretched,
/// 9-sliced or partly filled), text runs with the host's fonts, and scissor clipping.
/// </summary>
internal sealed class UiPainter
{
    private static readonly Color Placeholder = new(255, 0, 255, 160);
    private readonly FontLibrary _fonts;
    private readonly ISpriteTextures _sprites;
    private bool _scissor;
    private UiRect _clip;

    public UiPainter(FontLibrary fonts, ISpriteTextures sprites)
    {
        _fonts = fonts;
        _sprites = sprites;
    }

    public int CommandsPainted { get; private set; }

    /// <summary>The list's opaque rectangles of at least <paramref name="minArea"/> pixels, which hide whatever is drawn
    /// under them before the UI (see <see cref="SceneRenderer.ScreenOccluders"/>).</summary>
    public void CollectHidingRects(UiDrawList list, List<UiRect> into, float minArea)
    {
        _occlusion.Prepare(list.Commands);
        _occlusion.CopyHidingRects(into, minArea);
    }

    public void Paint(UiDrawList list)
    {
        CommandsPainted = 0;
        var runs = list.TextRuns;
        var commands = list.Commands;
        _occlusion.Prepare(commands);
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            var coverage = _occlusion.Coverage(commands, i, out var hole);
            if (coverage == UiCoverage.Hidden) continue;
            if (!SetClip(cmd)) continue;
            switch (cmd.Kind)
            {
                case UiDrawKind.Rect when coverage == UiCoverage.Frame:
                    PaintFrame(cmd, hole);
                    break;
                case UiDrawKind.Rect:
                    PaintRect(cmd);
                    break;
                case UiDrawKind.Sprite:
                    PaintSprite(cmd);
                    break;
                case UiDrawKind.Text:
                    if ((uint)cmd.TextRun < (uint)runs.Length) PaintText(cmd, runs[cmd.TextRun]);
                    break;
            }
            CommandsPainted++;
        }
        if (_scissor)
        {
            Raylib.EndScissorMode();
            _scissor = false;
        }
    }

    /// <summary>Applies the command's clip; false when it clips everything away.</summary>
    private bool SetClip(in UiDrawCommand cmd)
    {
        if (!cmd.Clipped)
        {
            if (_scissor)
            {
                Raylib.EndScissorMode();
                _scissor = false;
            }
            return true;
        }
        var clip = cmd.Clip;
        if (clip.IsEmpty) return false;
        if (_scissor && clip == _clip) return true;
        if (_scissor) Raylib.EndScissorMode();
        var x0 = (int)MathF.Floor(clip.X);
        var y0 = (int)MathF.Floor(clip.Y);
        var x1 = (int)MathF.Ceiling(clip.XMax);
        var y1 = (int)MathF.Ceiling(clip.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissor = true;
        _clip = clip;
        return true;
    }

    /// <summary>A solid rectangle but for the hole a later opaque rectangle paints over.</summary>
    private static void PaintFrame(in UiDrawCommand cmd, UiRect hole)
    {
        var color = ToRaylib(cmd.Color);
        if (color.A == 0) return;
        Span<UiRect> strips = stackalloc UiRect[4];
        UiOcclusion.Strips(cmd.Rect, hole, strips);
        foreach (var strip in strips)
            if (strip.Width > UiOcclusion.MinStrip && strip.Height > UiOcclusion.MinStrip) Raylib.DrawRectanglePro(ToRectangle(strip), Vector2.Zero, 0f, color);
    }

    private readonly UiOcclusion _occlusion = new();

    private static void PaintRect(in UiDrawCommand cmd)
    {
        var color = ToRaylib(cmd.Color);
        if (color.A == 0) return;
        var dest = cmd.Rect;
        var uv = UiRect.UnitUv;
        if (!ApplyLinearFill(cmd, ref dest, ref uv)) return;
        if (cmd.Fill is UiFillMethod.Radial90 or UiFillMethod.Radial180 or UiFillMethod.Radial360)
        {
            RadialFill.Draw(cmd, default, hasTexture: false, color);
            return;
        }
        Raylib.DrawRectanglePro(ToRectangle(dest), Vector2.Zero, cmd.Rotation, color);
    }

    private void PaintSprite(in UiDrawCommand cmd)
    {
        var tint = ToRaylib(cmd.Color);
        if (tint.A == 0) return;
        if (cmd.SpriteKey is null || !_sprites.TryGet(cmd.SpriteKey, cmd.SpriteIndex, out var texture, out var frame))
        {
            Raylib.DrawRectanglePro(ToRectangle(cmd.Rect), Vector2.Zero, cmd.Rotation, Placeholder);
            return;
        }

        if (cmd.Fill is UiFillMethod.Radial90 or UiFillMethod.Radial180 or UiFillMethod.Radial360)
        {
            RadialFill.Draw(cmd, new SpriteSource(texture, frame), hasTexture: true, tint);
            return;
        }

        var dest = cmd.Rect;
        var uv = cmd.Uv;
        if (!ApplyLinearFill(cmd, ref dest, ref uv)) return;
        var source = new Rectangle(frame.X + uv.X * frame.Width, frame.Y + uv.Y * frame.Height, uv.Width * frame.Width, uv.Height * frame.Height);

        var border = cmd.Border;
        if (border != Vector4.Zero && cmd.Fill == UiFillMethod.None)
        {
            // Border is (left, bottom, right, top) in source pixels; raylib wants left, top, right, bottom and
            // scales the borders with the destination, so pre-scale by the canvas factor.
            var scale = cmd.BorderScale > 0 ? cmd.BorderScale : 1f;
            var patch = new NPatchInfo
            {
                Source = source,
                Left = (int)border.X,
                Top = (int)border.W,
                Right = (int)border.Z,
                Bottom = (int)border.Y,
                Layout = NPatchLayout.NinePatch,
            };
            if (MathF.Abs(scale - 1f) < 1e-3f)
            {
                Raylib.DrawTextureNPatch(texture, patch, ToRectangle(dest), Vector2.Zero, cmd.Rotation, tint);
            }
            else
            {
                // Draw at unscaled size around the origin and let the matrix stack scale it.
                Rlgl.PushMatrix();
                Rlgl.Translatef(dest.X, dest.Y, 0);
                Rlgl.Rotatef(cmd.Rotation, 0, 0, 1);
                Rlgl.Scalef(scale, scale, 1);
                Raylib.DrawTextureNPatch(texture, patch, new Rectangle(0, 0, dest.Width / scale, dest.Height / scale), Vector2.Zero, 0, tint);
                Rlgl.PopMatrix();
            }
            return;
        }

        Raylib.DrawTexturePro(texture, source, ToRectangle(dest), Vector2.Zero, cmd.Rotation, tint);
    }

    private void PaintText(in UiDrawCommand cmd, in UiTextRun run)
    {
        var tint = ToRaylib(cmd.Color);
        if (tint.A == 0 || run.Length <= 0 || run.FontSize <= 0 || run.Text is null) return;
        if ((uint)run.Start > (uint)run.Text.Length || (uint)run.Length > (uint)(run.Text.Length - run.Start)) return;
        var chars = run.Chars;
        var bold = (run.Style & UiFontStyle.Bold) != 0;
        var face = _fonts.Get(run.FontSize, bold);
        var size = run.FontSize;
        var fakeBold = bold && !face.IsBold;
        var rotated = MathF.Abs(cmd.Rotation) > 1e-3f;

        // Raylib places the top of the line box (ascent above the baseline) at the pen's y; the run's top-left is
        // its Rect.X/Y with the baseline at Y + Ascent.
        var lineTop = run.Ascent - _fonts.Metrics.AscentFactor * size;
        var origin = rotated ? new Vector2(0, lineTop) : new Vector2(MathF.Round(cmd.Rect.X), MathF.Round(cmd.Rect.Y + lineTop));
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(cmd.Rect.X, cmd.Rect.Y, 0);
            Rlgl.Rotatef(cmd.Rotation, 0, 0, 1);
        }

        // The glyphs span the run's laid-out width, so that its trailing space stays before the next run.
        var advanceScale = face.AdvanceScale(chars, size, cmd.Rect.Width);
        face.Draw(chars, origin, size, tint, advanceScale);
        if (fakeBold) face.Draw(chars, origin + new Vector2(MathF.Max(1f, size / 24f), 0), size, tint, advanceScale);

        if ((run.Style & (UiFontStyle.Underline | UiFontStyle.Strikethrough)) != 0)
        {
            // The line runs under the words, not under the space a wrapped line ends on.
            var width = face.Measure(chars.TrimEnd(' '), size) * advanceScale;
            var thickness = MathF.Max(1f, size / 14f);
            var baseline = origin.Y + _fonts.Metrics.AscentFactor * size;
            if ((run.Style & UiFontStyle.Underline) != 0)
                Raylib.DrawRectangleV(new Vector2(origin.X, baseline + size * 0.1f), new Vector2(width, thickness), tint);
            if ((run.Style & UiFontStyle.Strikethrough) != 0)
                Raylib.DrawRectangleV(new Vector2(origin.X, baseline - size * 0.3f), new Vector2(width, thickness), tint);
        }

        if (rotated) Rlgl.PopMatrix();
    }

    /// <summary>Cuts the rectangle and its texture window for horizontal and vertical fills; false when nothing is left.</summary>
    private static bool ApplyLinearFill(in UiDrawCommand cmd, ref UiRect dest, ref UiRect uv)
    {
        if (cmd.Fill is not (UiFillMethod.Horizontal or UiFillMethod.Vertical)) return true;
        var amount = float.IsFinite(cmd.FillAmount) ? Math.Clamp(cmd.FillAmount, 0f, 1f) : 0f;
        if (amount <= 0f) return false;
        if (amount >= 1f) return true;
        if (cmd.Fill == UiFillMethod.Horizontal)
        {
            // Origin 0: grows from the left edge; 1: from the right edge.
            var cut = dest.Width * (1f - amount);
            var uvCut = uv.Width * (1f - amount);
            dest = cmd.FillOrigin == 1
                ? OffsetRotated(dest with { Width = dest.Width - cut }, new Vector2(cut, 0), cmd.Rotation)
                : dest with { Width = dest.Width - cut };
            uv = cmd.FillOrigin == 1 ? uv with { X = uv.X + uvCut, Width = uv.Width - uvCut } : uv with { Width = uv.Width - uvCut };
        }
        else
        {
            // Origin 0: grows from the bottom edge; 1: from the top edge (screen and texture v both run downwards).
            var cut = dest.Height * (1f - amount);
            var uvCut = uv.Height * (1f - amount);
            dest = cmd.FillOrigin == 1
                ? dest with { Height = dest.Height - cut }
                : OffsetRotated(dest with { Height = dest.Height - cut }, new Vector2(0, cut), cmd.Rotation);
            uv = cmd.FillOrigin == 1 ? uv with { Height = uv.Height - uvCut } : uv with { Y = uv.Y + uvCut, Height = uv.Height - uvCut };
        }
        return true;
    }

    private static UiRect OffsetRotated(UiRect r, Vector2 localOffset, float rotationDegrees)
    {
        if (rotationDegrees == 0) return r with { X = r.X + localOffset.X, Y = r.Y + localOffset.Y };
        var (s, c) = MathF.SinCos(rotationDegrees * MathF.PI / 180f);
        return r with { X = r.X + localOffset.X * c - localOffset.Y * s, Y = r.Y + localOffset.X * s + localOffset.Y * c };
    }

    internal static Color ToRaylib(UiColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    private static Rectangle ToRectangle(UiRect r) => new(r.X, r.Y, r.Width, r.Height);
}

/// <summary>Textures for sprite keys of the UI.</summary>
public interface ISpriteTextures
{
    /// <summary>The texture and the pixel rectangle of frame <paramref name="index"/> of sprite <paramref name="key"/>.</summary>
    bool TryGet(string key, int index, out Texture2D texture, out Rectangle frame);
}

internal readonly record struct SpriteSource(Texture2D Texture, Rectangle Frame);
