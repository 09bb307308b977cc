/*
 * Turns laid-out graphics into draw commands and places the rows of the open dropdown's list.
 * BuildDrawList sets the pass and the target list, then RunAllCanvases walks the canvases and
 * calls Emit for each active graphic. VisitOpenList comes last and serves both passes: it records
 * a hit or adds the list's commands. Drawing and hit testing share OptionRect, so a row is hit
 * exactly where it is drawn.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.UI;

public sealed partial class UiSystem
{
    void Emit(Graphic g, Rect rect, Vector2 scale)
    {
        // Font sizes and radii need a single factor, so an uneven scale is averaged: (2, 1) gives
        // 1.5. The rect itself keeps the uneven scale.
        float s = (scale.X + scale.Y) * 0.5f;
        var cmd = new UiDrawCommand { ScreenRect = rect, Color = g.Color, Scale = s, Source = g };
        if (g is Image img)
        {
            cmd.Kind = UiDrawKind.Image;
            cmd.Sprite = img.Sprite;
            cmd.ImageType = img.Type;
            cmd.FillMethod = img.FillMethod;
            cmd.FillAmount = Mathf.Clamp01(img.FillAmount);
            cmd.FillClockwise = img.FillClockwise;
            // The radius is converted to screen pixels here, while a text's FontSize stays in
            // reference pixels and relies on Scale.
            cmd.CornerRadius = img.CornerRadius * s;
            cmd.Rotation = Turn(img.Transform.LocalRotation);
        }
        else if (g is Text text)
        {
            cmd.Kind = UiDrawKind.Text;
            cmd.Text = text.Content;
            cmd.FontSize = text.FontSize;
            cmd.Alignment = text.Alignment;
            cmd.Bold = text.Bold;
            cmd.OutlineColor = text.OutlineColor;
        }
        else if (g is Graph graph)
        {
            cmd.Kind = UiDrawKind.Graph;
            cmd.Graph = graph;
        }
        else return;
        _into!.Add(cmd);
    }

    // Degrees counter-clockwise that the rotation turns the element's up in the screen plane.
    static float Turn(Quaternion q)
    {
        if (q.IsIdentity) return 0f;
        // Follows where the up vector lands: a quarter turn counter-clockwise takes (0, 1) to (-1,
        // 0), and Atan2(1, 0) gives 90.
        var up = Vector3.Transform(Vector3.UnitY, q);
        return MathF.Atan2(-up.X, up.Y) * Mathf.Rad2Deg;
    }

    // The open dropdown's list is drawn over every canvas, one row per option.
    Rect OptionRect(int index)
    {
        var d = _openDropdown!;
        var r = _openDropdownRect;
        float h = d.ItemHeight > 0f ? d.ItemHeight * _openDropdownScale.Y : r.Height;
        float total = h * d.Options.Count;
        // Opens above only when the rows don't fit below and do fit above. With the control at Y
        // 100 to 140 and three rows of 40, 100 - 120 is negative, so on a tall enough screen the
        // rows start at 220, 180 and 140. Option 0 is the top row either way.
        bool below = r.Y - total >= 0f || r.YMax + total > _world.Screen.Height;
        float y = below ? r.Y - h * (index + 1) : r.YMax + h * (d.Options.Count - 1 - index);
        return new Rect(r.X, y, r.Width, h);
    }

    int OptionAt(Vector2 p)
    {
        var d = _openDropdown;
        if (d == null) return -1;
        for (int i = 0; i < d.Options.Count; i++) if (OptionRect(i).Contains(p)) return i;
        return -1;
    }

    void VisitOpenList()
    {
        var d = _openDropdown!;
        // The list lies over every canvas, so a row under the point replaces whatever hit the
        // canvases recorded, with the dropdown's own object as the target.
        if (_pass == Pass.HitTest)
        {
            for (int i = 0; i < d.Options.Count; i++)
                if (OptionRect(i).Contains(_hitPoint)) Hit(d.SceneObject, OptionRect(i));
            return;
        }
        float s = (_openDropdownScale.X + _openDropdownScale.Y) * 0.5f;
        if (d.ListColor is { } listColor && d.Options.Count > 0)
        {
            var first = OptionRect(0);
            var last = OptionRect(d.Options.Count - 1);
            float pad = d.ListPadding * s;
            float y0 = MathF.Min(first.Y, last.Y) - pad, y1 = MathF.Max(first.YMax, last.YMax) + pad;
            _into!.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Image,
                ScreenRect = new Rect(first.X - pad, y0, first.Width + 2f * pad, y1 - y0),
                Scale = s,
                Source = d,
                FillAmount = 1f,
                Color = listColor,
                CornerRadius = d.ListCornerRadius * s,
            });
        }
        // Each row adds its background before its text, because list order is draw order. A Value
        // outside the options highlights no row.
        for (int i = 0; i < d.Options.Count; i++)
        {
            var r = OptionRect(i);
            _into!.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Image,
                ScreenRect = r,
                Scale = s,
                Source = d,
                FillAmount = 1f,
                Color = i == d.Value ? d.SelectedItemColor : d.ItemColor,
                CornerRadius = d.ItemCornerRadius * s,
            });
            _into.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text,
                ScreenRect = r,
                Scale = s,
                Source = d,
                Text = d.Options[i],
                FontSize = d.ItemFontSize,
                Alignment = TextAnchor.MiddleCenter,
                Color = d.ItemTextColor,
                Bold = d.ItemBold,
            });
        }
    }

    // ---- Drawing ---------------------------------------------------------------------------------------

    /// <summary>Fills <paramref name="into"/> with this frame's UI, back to front. Called by the backend after LateUpdate and the camera brain.</summary>
    public void BuildDrawList(List<UiDrawCommand> into)
    {
        into.Clear();
        // Visit reads the pass and Emit writes to the list, so both must be set before the walk;
        // the finally drops the caller's list even if the walk throws.
        _pass = Pass.Draw;
        _into = into;
        try { RunAllCanvases(); }
        finally { _into = null; }
    }
}
