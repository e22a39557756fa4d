namespace Deadwall.Platform;

/// <summary>
/// Skyline bottom-left rectangle packer. Packs a batch of sizes into one page of fixed width,
/// growing the page height to the next power of two that fits. Deterministic for a given input.
/// </summary>
public static class AtlasPacker
{
    public readonly record struct Placement(int x, int y, int width, int height);

    /// <summary>
    /// Places every size (already including any padding the caller wants between rectangles).
    /// Returns the placements in input order and the page height actually used; throws when a
    /// rectangle is wider than the page or the page would exceed <paramref name="maxHeight"/>.
    /// </summary>
    public static Placement[] Pack(IReadOnlyList<(int width, int height)> sizes, int pageWidth, int maxHeight, out int usedHeight)
    {
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // Tallest first, then widest: keeps the skyline flat.
        Array.Sort(order, (a, b) =>
        {
            int c = sizes[b].height.CompareTo(sizes[a].height);
            if (c != 0) return c;
            c = sizes[b].width.CompareTo(sizes[a].width);
            return c != 0 ? c : a.CompareTo(b);
        });

        var skyline = new List<(int x, int y, int w)> { (0, 0, pageWidth) };
        var result = new Placement[sizes.Count];
        usedHeight = 0;
        foreach (int idx in order)
        {
            var (w, h) = sizes[idx];
            if (w <= 0 || h <= 0) { result[idx] = new Placement(0, 0, Math.Max(w, 0), Math.Max(h, 0)); continue; }
            if (w > pageWidth) throw new InvalidOperationException($"Rectangle {w}x{h} is wider than the atlas page ({pageWidth}).");
            int bestIndex = -1, bestY = int.MaxValue, bestWaste = int.MaxValue;
            for (int i = 0; i < skyline.Count; i++)
            {
                int y = FitAt(skyline, i, w, pageWidth, out int waste);
                if (y < 0) continue;
                if (y < bestY || (y == bestY && waste < bestWaste))
                {
                    bestIndex = i; bestY = y; bestWaste = waste;
                }
            }
            if (bestIndex < 0 || bestY + h > maxHeight)
                throw new InvalidOperationException($"Atlas page {pageWidth}x{maxHeight} is full.");
            int px = skyline[bestIndex].x;
            result[idx] = new Placement(px, bestY, w, h);
            usedHeight = Math.Max(usedHeight, bestY + h);
            AddLevel(skyline, bestIndex, px, bestY + h, w);
        }
        return result;
    }

    /// <summary>Smallest power of two that is at least n (and at least 1).</summary>
    public static int NextPowerOfTwo(int n)
    {
        int p = 1;
        while (p < n) p <<= 1;
        return p;
    }

    // y at which a rectangle of width w rests when its left edge is at skyline segment i; -1 if it does not fit.
    static int FitAt(List<(int x, int y, int w)> sky, int i, int w, int pageWidth, out int waste)
    {
        waste = 0;
        int x = sky[i].x;
        if (x + w > pageWidth) return -1;
        int y = 0, remaining = w, j = i;
        while (remaining > 0)
        {
            if (j >= sky.Count) return -1;
            y = Math.Max(y, sky[j].y);
            remaining -= sky[j].w;
            j++;
        }
        // Area trapped under the rectangle.
        remaining = w; j = i;
        while (remaining > 0)
        {
            int segW = Math.Min(remaining, sky[j].w);
            waste += segW * (y - sky[j].y);
            remaining -= segW;
            j++;
        }
        return y;
    }

    static void AddLevel(List<(int x, int y, int w)> sky, int index, int x, int y, int w)
    {
        sky.Insert(index, (x, y, w));
        int i = index + 1;
        while (i < sky.Count)
        {
            var s = sky[i];
            int prevEnd = sky[i - 1].x + sky[i - 1].w;
            if (s.x >= prevEnd) break;
            int shrink = prevEnd - s.x;
            if (s.w > shrink) { sky[i] = (s.x + shrink, s.y, s.w - shrink); break; }
            sky.RemoveAt(i);
        }
        // Merge neighbours of equal height.
        for (i = 0; i < sky.Count - 1; i++)
        {
            if (sky[i].y == sky[i + 1].y)
            {
                sky[i] = (sky[i].x, sky[i].y, sky[i].w + sky[i + 1].w);
                sky.RemoveAt(i + 1);
                i--;
            }
        }
    }
}
