/*
 * Draws an AnalyticsReport as a PNG of fixed width whose height is worked out from the report.
 * Save moves a y position down the page: each section draws at the current y and the next one
 * starts where it ended. The total height is computed before anything is drawn, from the same
 * spacings the drawing uses, so a change to one must be made in the other. LevelBars and Section
 * return the next y, while Legend and Fit leave it alone.
 */
using System.Globalization;
using SkiaSharp;

namespace Vamdra.Sdk.Analytics.Report;

/// <summary>Draws the report as a PNG: events per name, level starts and failures, and the advertisement funnel per placement.</summary>
public static class ReportChart
{
    private const int Width = 1400;
    private const int Margin = 48;
    /// <summary>
    /// Height of a bar in the list of names; the funnel bars use twice this, 52 pixels, as their
    /// full height.
    /// </summary>
    private const int BarHeight = 26;
    private const int RowGap = 10;
    private const int MaxNames = 20;
    /// <summary>
    /// Being a float, it also keeps the divisions that include it from being cut to whole numbers.
    /// </summary>
    private const float LabelWidth = 330;

    private static readonly SKColor Ink = SKColor.Parse("#2B2D42");
    private static readonly SKColor Paper = SKColor.Parse("#FFF1E6");
    private static readonly SKColor Sky = SKColor.Parse("#BDE0FE");
    private static readonly SKColor Primary = SKColor.Parse("#06D6A0");
    private static readonly SKColor Secondary = SKColor.Parse("#118AB2");
    private static readonly SKColor Danger = SKColor.Parse("#EF476F");
    private static readonly SKColor Highlight = SKColor.Parse("#FFD166");

    /// <summary>Writes the chart; <paramref name="fontFile"/> is the game's font (the system's default when missing).</summary>
    public static void Save(AnalyticsReport report, string path, string? fontFile)
    {
        using var typeface = fontFile is not null && File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : SKTypeface.Default;
        using var title = new SKFont(typeface, 34);
        using var text = new SKFont(typeface, 22);
        using var small = new SKFont(typeface, 18);

        var names = report.EventsByName.Take(MaxNames).ToList();
        const int levelsHeight = 220;
        int funnelRows = Math.Max(1, report.Funnel.Count);
        // Adds up the sections in drawing order: title, names, two level charts, funnel. An empty
        // report gives 108 + 126 + 700 + 132 + 48 = 1114, since the names and the funnel each keep
        // room for one row to hold their "nothing yet" text.
        int height = Margin + 60
                     + 50 + Math.Max(1, names.Count) * (BarHeight + RowGap) + 40
                     + 2 * (50 + levelsHeight + 80)
                     + 60 + funnelRows * (BarHeight * 2 + RowGap * 2) + Margin;

        using var surface = SKSurface.Create(new SKImageInfo(Width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
                            ?? throw new InvalidOperationException("the chart's drawing surface could not be made");
        var canvas = surface.Canvas;
        canvas.Clear(Paper);
        using var ink = new SKPaint { Color = Ink, IsAntialias = true };
        // Shared by all the bars and legend squares, so the colour has to be set before each group
        // of shapes is drawn.
        using var fill = new SKPaint { IsAntialias = true };
        using var line = new SKPaint { Color = Ink.WithAlpha(60), StrokeWidth = 2, IsAntialias = true };

        float y = Margin;
        canvas.DrawText("Brevanto analytics", Margin, y + 34, SKTextAlign.Left, title, ink);
        canvas.DrawText(string.Create(CultureInfo.InvariantCulture, $"{report.TotalEvents} events, {report.Sessions} session{(report.Sessions == 1 ? "" : "s")}, revenue {report.Revenue:0.0000} USD"),
            Width - Margin, y + 30, SKTextAlign.Right, text, ink);
        y += 60;

        // events per name
        y = Section(canvas, "Events per name" + (report.EventsByName.Count > MaxNames ? $" (top {MaxNames})" : ""), y, title, ink);
        // At least 1, so the bar width below never divides by zero.
        long most = names.Count == 0 ? 1 : Math.Max(1, names.Max(n => n.Count));
        // 1400 - 96 - 330 - 90 = 884 pixels for the longest bar; the 90 leaves room for the count
        // written after it.
        float barSpace = Width - 2 * Margin - LabelWidth - 90;
        if (names.Count == 0)
        {
            canvas.DrawText("no events yet", Margin, y + 22, SKTextAlign.Left, text, ink);
            y += BarHeight + RowGap;
        }
        foreach (var (name, count) in names)
        {
            canvas.DrawText(Fit(name, text, LabelWidth - 12), Margin, y + 20, SKTextAlign.Left, text, ink);
            // With a highest count of 200, a count of 50 gets 884 * 50 / 200 = 221 pixels. The
            // minimum of 3 keeps a rare event visible.
            float w = Math.Max(3, barSpace * count / most);
            fill.Color = Secondary;
            canvas.DrawRoundRect(Margin + LabelWidth, y, w, BarHeight, 8, 8, fill);
            canvas.DrawText(count.ToString(CultureInfo.InvariantCulture), Margin + LabelWidth + w + 10, y + 20, SKTextAlign.Left, text, ink);
            y += BarHeight + RowGap;
        }
        y += 40;

        // starts name a place in the play order, failures a level number: two charts
        y = LevelBars(canvas, "Level starts, by place in the play order", "place", report.StartsByPlace, Primary, y, levelsHeight, title, text, small, ink, fill, line);
        y = LevelBars(canvas, "Level failures, by level number", "level", report.FailsByLevel, Danger, y, levelsHeight, title, text, small, ink, fill, line);

        // advertisement funnel per placement
        y = Section(canvas, "Advertisements per placement", y, title, ink);
        // The order here must match the values array below, because colours and numbers are paired
        // by index. Skipped advertisements are not among the steps drawn; they appear in the text
        // table.
        var steps = new (string label, SKColor color)[]
        {
            ("asked", Sky), ("shown", Secondary), ("displayed", Primary), ("failed", Danger), ("rewarded", Highlight), ("closed", Ink.WithAlpha(150)),
        };
        // Section has already moved y 50 pixels down, so y - 40 puts the legend beside the
        // heading, at the right margin.
        Legend(canvas, steps, Width - Margin, y - 40, small, ink, fill);
        y += 10;
        if (report.Funnel.Count == 0) canvas.DrawText("no advertisement asked for yet", Margin, y + 22, SKTextAlign.Left, text, ink);
        // (1400 - 96 - 330) / 6 is about 162 pixels per step; the bar leaves 56 of them free for
        // its count.
        float stepSpace = (Width - 2 * Margin - LabelWidth) / steps.Length;
        foreach (var r in report.Funnel)
        {
            canvas.DrawText(Fit($"{r.Kind}: {r.Placement}", text, LabelWidth - 12), Margin, y + 34, SKTextAlign.Left, text, ink);
            long[] values = [r.Requested, r.Shown, r.Displayed, r.FailedToDisplay, r.Rewarded, r.Closed];
            // Each row has its own scale, so heights compare the steps of one placement and not
            // one placement with another.
            long scale = Math.Max(1, values.Max());
            for (int i = 0; i < steps.Length; i++)
            {
                float x = Margin + LabelWidth + i * stepSpace;
                // If the row's highest value is 40, a value of 10 is drawn 52 * 10 / 40 = 13
                // pixels high. A zero still gets 2 pixels, to mark its place.
                float h = Math.Max(2, BarHeight * 2 * values[i] / (float)scale);
                fill.Color = steps[i].color;
                // Subtracting the height from the row's lower edge lets the bars grow upwards from
                // a common base.
                canvas.DrawRoundRect(x, y + BarHeight * 2 - h, stepSpace - 56, h, 6, 6, fill);
                canvas.DrawText(values[i].ToString(CultureInfo.InvariantCulture), x + stepSpace - 50, y + BarHeight * 2 - 4, SKTextAlign.Left, small, ink);
            }
            y += BarHeight * 2 + RowGap * 2;
        }

        using var image = surface.Snapshot();
        // Encoding comes before the output file is created, so a failure here leaves an existing
        // chart as it was.
        using var data = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("the chart could not be encoded as PNG");
        // Taking the full path first lets a bare file name work too: its folder is then the
        // current directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>One bar per level number under a heading; returns where the next section begins.</summary>
    private static float LevelBars(SKCanvas canvas, string heading, string axis, IReadOnlyList<LevelCount> counts, SKColor color, float y, float height,
        SKFont title, SKFont text, SKFont small, SKPaint ink, SKPaint fill, SKPaint line)
    {
        y = Section(canvas, heading, y, title, ink);
        float bottom = y + height;
        canvas.DrawLine(Margin, bottom, Width - Margin, bottom, line);
        if (counts.Count == 0) canvas.DrawText("none yet", Margin, y + 40, SKTextAlign.Left, text, ink);
        else
        {
            // At least 1, to keep the height calculation from dividing by zero.
            long top = Math.Max(1, counts.Max(l => l.Count));
            // The full width is shared equally: 10 levels get 130.4 pixels each with the bar held
            // to 48, and 100 levels get about 13 with a bar of 7.8.
            float slot = (Width - 2f * Margin) / counts.Count;
            float bar = Math.Clamp(slot * 0.6f, 3, 48);
            fill.Color = color;
            for (int i = 0; i < counts.Count; i++)
            {
                var l = counts[i];
                // Bars are placed by their position in the list, not by level number, so levels
                // without events leave no gap; the label under the bar tells which level it is.
                float cx = Margin + slot * (i + 0.5f);
                // The tallest bar is 30 pixels short of the chart's height, which leaves room
                // above it for the "most" note that gives the scale.
                float h = (height - 30) * l.Count / (float)top;
                canvas.DrawRect(cx - bar / 2, bottom - h, bar, h, fill);
                canvas.DrawText(l.Level.ToString(CultureInfo.InvariantCulture), cx, bottom + 24, SKTextAlign.Center, small, ink);
            }
            canvas.DrawText("most: " + top.ToString(CultureInfo.InvariantCulture), Margin, y + 14, SKTextAlign.Left, small, ink);
        }
        canvas.DrawText(axis, Width - Margin, bottom + 50, SKTextAlign.Right, small, ink);
        // The 80 pixels hold the bar labels and the axis name, and match the 80 per chart in
        // Save's height calculation.
        return bottom + 80;
    }

    /// <summary>
    /// Draws a heading and returns the y below it; Save's height calculation counts the same 50
    /// pixels for it.
    /// </summary>
    private static float Section(SKCanvas canvas, string heading, float y, SKFont font, SKPaint ink)
    {
        canvas.DrawText(heading, Margin, y + 30, SKTextAlign.Left, font, ink);
        return y + 50;
    }

    /// <summary>
    /// Lays the items out from right to left, because label widths are known only by measuring.
    /// Going through the array backwards makes the legend end at the given right edge and still
    /// read in array order.
    /// </summary>
    private static void Legend(SKCanvas canvas, (string label, SKColor color)[] items, float right, float y, SKFont font, SKPaint ink, SKPaint fill)
    {
        float x = right;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            var (label, color) = items[i];
            x -= font.MeasureText(label);
            canvas.DrawText(label, x, y + 18, SKTextAlign.Left, font, ink);
            // 18 pixels for the colour square and 8 between it and its label.
            x -= 26;
            fill.Color = color;
            canvas.DrawRoundRect(x, y + 3, 18, 18, 4, 4, fill);
            x -= 24;
        }
    }

    /// <summary>
    /// Shortens text to the given width by dropping characters from the end until it fits together
    /// with the ellipsis. It stops at one character, so a very small width can still be exceeded.
    /// </summary>
    private static string Fit(string s, SKFont font, float width)
    {
        if (font.MeasureText(s) <= width) return s;
        while (s.Length > 1 && font.MeasureText(s + "…") > width) s = s[..^1];
        return s + "…";
    }
}
