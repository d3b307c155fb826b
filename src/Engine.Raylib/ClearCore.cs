using Raylib_cs;
using Stuntfield.Engine.UI;

namespace Stuntfield.Engine.Raylib;

/// <summary>The clear middle of a UI texture, which the UI renderer leaves out when it draws the texture.</summary>
internal static class ClearCore
{
    /// <summary>The largest rectangle of clear texels around the texture's middle (grown a row above and below at a
    /// time), less one texel all round; empty when it covers under a quarter of the texture.</summary>
    public static Rectangle Of(UiTexture t)
    {
        int w = t.width, h = t.height, cx = w / 2, cy = h / 2;
        if (w < 16 || h < 16) return default;
        var px = t.rgba;
        bool Clear(int x, int y) => px[(y * w + x) * 4 + 3] == 0;
        // Each row's clear run through the middle column.
        (int left, int right) Run(int y)
        {
            if (!Clear(cx, y)) return (cx, cx - 1);
            int l = cx, r = cx;
            while (l > 0 && Clear(l - 1, y)) l--;
            while (r < w - 1 && Clear(r + 1, y)) r++;
            return (l, r);
        }
        var (left, right) = Run(cy);
        if (right < left) return default;
        int top = cy, bottom = cy;
        long bestArea = 0; Rectangle best = default;
        while (true)
        {
            long area = (long)(right - left + 1) * (bottom - top + 1);
            if (area > bestArea) { bestArea = area; best = new Rectangle(left, top, right - left + 1, bottom - top + 1); }
            if (top == 0 || bottom == h - 1) break;
            var (la, ra) = Run(top - 1);
            var (lb, rb) = Run(bottom + 1);
            left = Math.Max(left, Math.Max(la, lb));
            right = Math.Min(right, Math.Min(ra, rb));
            if (right < left) break;
            top--; bottom++;
        }
        // One texel in, so bilinear filtering inside never reaches a texel that is not clear.
        best = new Rectangle(best.X + 1, best.Y + 1, best.Width - 2, best.Height - 2);
        return best.Width > 0 && best.Height > 0 && best.Width * best.Height * 4L >= (long)w * h ? best : default;
    }
}
