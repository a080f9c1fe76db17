/*
 * Turns bench runs into one SVG text, which Write saves to disk. Svg fixes the order of profiles
 * and levels once, then stacks three sections, each with one panel per level: win rates and deaths
 * go through BarsByGroup, shop money through MedianMoney and Lines, and both drawers get their
 * axes from Frame. A profile's position in that order is its key throughout: the per-profile lists
 * must keep it, because Colour turns the position into the legend's colour.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Holdout.Game.Scenes;

namespace Holdout.Bench;

/// <summary>One bot profile's runs of one level, as the balance bench played them.</summary>
public sealed record BalanceRuns(string Profile, string Level, IReadOnlyList<LevelRecord> Records);

/// <summary>
/// Draws what the balance bench measured as one SVG picture: the win rate per level, the waves in which the bot died,
/// and the median money at each shop visit, with a colour per bot profile.
/// </summary>
public static class BalanceChart
{
    /// <summary>
    /// A panel is the whole slot of one chart. Frame takes the axis space out of it, leaving 290 by
    /// 160 units for the plot.
    /// </summary>
    private const int PanelWidth = 360, PanelHeight = 220, Margin = 50, TitleHeight = 46;
    private static readonly string[] Colours = ["#3b82c4", "#e08a2e", "#4caf6a", "#b04fb5", "#d04848"];

    public static void Write(string path, IReadOnlyList<BalanceRuns> runs)
    {
        // The full path gives a bare file name a folder too; the result is null only for a root.
        // An existing chart is overwritten.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, Svg(runs));
    }

    public static string Svg(IReadOnlyList<BalanceRuns> runs)
    {
        // Distinct keeps first-seen order, so the order of the runs decides colours, legend and
        // columns.
        var profiles = runs.Select(r => r.Profile).Distinct().ToList();
        var levels = runs.Select(r => r.Level).Distinct().ToList();
        var columns = Math.Max(1, levels.Count);
        var width = Margin * 2 + columns * PanelWidth;
        // Each section takes 46 + 220 + 40 = 306 units, so the height is 978. The same sum moves
        // top down below; change them together.
        var height = 60 + 3 * (TitleHeight + PanelHeight + 40);
        var svg = new StringBuilder();
        svg.Append(F($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\" font-family=\"sans-serif\" font-size=\"13\">\n"));
        svg.Append(F($"<rect width=\"{width}\" height=\"{height}\" fill=\"#ffffff\"/>\n"));
        // The legend: one colour per bot profile.
        for (var p = 0; p < profiles.Count; p++)
        {
            var x = Margin + p * 200;
            svg.Append(F($"<rect x=\"{x}\" y=\"18\" width=\"14\" height=\"14\" fill=\"{Colour(p)}\"/>"));
            svg.Append(F($"<text x=\"{x + 20}\" y=\"30\">bot profile: {Esc(profiles[p])}</text>\n"));
        }

        var top = 50;
        Section(svg, "Win rate per level", top);
        for (var l = 0; l < levels.Count; l++)
        {
            var (x, y) = (Margin + l * PanelWidth, top + TitleHeight);
            // With 7 victories in 10 records the rate is 70. A missing pair or one without records
            // gives 0, drawn the same as losing every run.
            var rates = profiles.Select(p => Find(runs, p, levels[l]) is { } r && r.Records.Count > 0
                ? 100.0 * r.Records.Count(x => x.Outcome == LevelRecord.Victory) / r.Records.Count : 0).ToList();
            // One group holds a single bar per profile, hence the one-element lists. The fixed
            // maximum of 100 keeps levels comparable.
            BarsByGroup(svg, x, y, levels[l], [""], rates.Select(v => new List<double> { v }).ToList(), 100, "%", valueLabels: true);
        }

        top += TitleHeight + PanelHeight + 40;
        Section(svg, "Where the bot died: runs lost in each wave", top);
        for (var l = 0; l < levels.Count; l++)
        {
            var (x, y) = (Margin + l * PanelWidth, top + TitleHeight);
            // The longest run sets the number of groups for every profile; DefaultIfEmpty keeps
            // Max from throwing when the level has no records.
            var waves = runs.Where(r => r.Level == levels[l]).SelectMany(r => r.Records).Select(r => r.Waves).DefaultIfEmpty(0).Max();
            var labels = Enumerable.Range(1, Math.Max(1, waves)).Select(w => w.ToString(CultureInfo.InvariantCulture)).ToList();
            // The index w starts at 0 while LostInWave is matched from 1, so w = 2 counts the
            // game-overs in wave 3.
            var counts = profiles.Select(p => labels.Select((_, w) => (double)(Find(runs, p, levels[l])?.Records
                .Count(r => r.Outcome == LevelRecord.GameOver && r.LostInWave == w + 1) ?? 0)).ToList()).ToList();
            // Profiles share this scale within a level, but each level has its own. The floor of 1
            // avoids dividing by zero when no run was lost.
            var most = Math.Max(1, counts.SelectMany(c => c).DefaultIfEmpty(0).Max());
            BarsByGroup(svg, x, y, levels[l] + " (wave)", labels, counts, most);
        }

        top += TitleHeight + PanelHeight + 40;
        Section(svg, "Money at each shop visit (median over the runs)", top);
        for (var l = 0; l < levels.Count; l++)
        {
            var (x, y) = (Margin + l * PanelWidth, top + TitleHeight);
            var lines = profiles.Select(p => MedianMoney(Find(runs, p, levels[l]))).ToList();
            Lines(svg, x, y, levels[l] + " (after wave)", lines);
        }
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    /// <summary>
    /// Returns the first match, or null when the profile has no entry for the level; callers turn
    /// null into zeros or an empty line.
    /// </summary>
    private static BalanceRuns? Find(IReadOnlyList<BalanceRuns> runs, string profile, string level) =>
        runs.FirstOrDefault(r => r.Profile == profile && r.Level == level);

    private static List<double> MedianMoney(BalanceRuns? runs)
    {
        var result = new List<double>();
        if (runs == null) return result;
        var visits = runs.Records.Select(r => r.MoneyAtShopVisits.Count).DefaultIfEmpty(0).Max();
        // Only runs that got as far as visit v count, which also keeps the index valid. Runs with
        // 100, 300 and with 200 alone give medians 150 and 300, so later points can rest on fewer
        // runs.
        for (var v = 0; v < visits; v++)
            result.Add(BalanceScenario.Median(runs.Records.Where(r => r.MoneyAtShopVisits.Count > v).Select(r => (double)r.MoneyAtShopVisits[v])));
        return result;
    }

    private static void Section(StringBuilder svg, string title, int top) =>
        svg.Append(F($"<text x=\"{Margin}\" y=\"{top + 24}\" font-size=\"17\" font-weight=\"bold\">{Esc(title)}</text>\n"));

    /// <summary>The frame of one small chart: its name under it, the scale on the left.</summary>
    private static (double X0, double Y0, double W, double H) Frame(StringBuilder svg, int x, int y, string name, double max, string unit)
    {
        // SVG's y grows downwards, so y0 is the bottom axis and heights are subtracted from it.
        double x0 = x + 40, y0 = y + PanelHeight - 40, w = PanelWidth - 70, h = PanelHeight - 60;
        svg.Append(F($"<line x1=\"{x0}\" y1=\"{y0}\" x2=\"{x0 + w}\" y2=\"{y0}\" stroke=\"#888\"/>"));
        svg.Append(F($"<line x1=\"{x0}\" y1=\"{y0}\" x2=\"{x0}\" y2=\"{y0 - h}\" stroke=\"#888\"/>"));
        svg.Append(F($"<text x=\"{x0 - 6}\" y=\"{y0 - h + 4}\" text-anchor=\"end\">{max:0}{unit}</text>"));
        svg.Append(F($"<text x=\"{x0 - 6}\" y=\"{y0 + 4}\" text-anchor=\"end\">0</text>"));
        svg.Append(F($"<text x=\"{x0 + w / 2}\" y=\"{y0 + 34}\" text-anchor=\"middle\" font-weight=\"bold\">{Esc(name)}</text>\n"));
        return (x0, y0, w, h);
    }

    /// <summary>Groups along x (<paramref name="labels"/>), one bar per profile in each.</summary>
    private static void BarsByGroup(StringBuilder svg, int x, int y, string name, IReadOnlyList<string> labels, IReadOnlyList<List<double>> byProfile,
        double max, string unit = "", bool valueLabels = false)
    {
        var (x0, y0, w, h) = Frame(svg, x, y, name, max, unit);
        // Callers pass at least one label, so this never divides by zero. Five labels give groups
        // 58 wide; two profiles then get 23.2 each, with a tenth of the group free on either side.
        var group = w / labels.Count;
        var bar = group * 0.8 / Math.Max(1, byProfile.Count);
        for (var g = 0; g < labels.Count; g++)
        {
            var gx = x0 + g * group + group * 0.1;
            if (labels[g].Length > 0)
                svg.Append(F($"<text x=\"{gx + group * 0.4}\" y=\"{y0 + 15}\" text-anchor=\"middle\" font-size=\"11\">{Esc(labels[g])}</text>"));
            for (var p = 0; p < byProfile.Count; p++)
            {
                var v = g < byProfile[p].Count ? byProfile[p][g] : 0;
                // A value of 3 on a scale of 4 fills 120 of the 160 units; clamping keeps a bar
                // inside the frame.
                var bh = h * Math.Clamp(v / max, 0, 1);
                svg.Append(F($"<rect x=\"{gx + p * bar}\" y=\"{y0 - bh}\" width=\"{bar * 0.92}\" height=\"{bh}\" fill=\"{Colour(p)}\"/>"));
                if (valueLabels)
                    svg.Append(F($"<text x=\"{gx + p * bar + bar * 0.46}\" y=\"{y0 - bh - 4}\" text-anchor=\"middle\">{v:0}{unit}</text>"));
            }
        }
        svg.Append('\n');
    }

    private static void Lines(StringBuilder svg, int x, int y, string name, IReadOnlyList<List<double>> byProfile)
    {
        var points = byProfile.Select(l => l.Count).DefaultIfEmpty(0).Max();
        var max = Math.Max(1, byProfile.SelectMany(l => l).DefaultIfEmpty(0).Max());
        var (x0, y0, w, h) = Frame(svg, x, y, name, max, "$");
        // Points span the full width: five visits are 72.5 apart. A single visit sits on the left
        // axis, without dividing by zero.
        var step = points > 1 ? w / (points - 1) : 0;
        for (var i = 0; i < points; i++)
            svg.Append(F($"<text x=\"{x0 + i * step}\" y=\"{y0 + 15}\" text-anchor=\"middle\" font-size=\"11\">{i + 1}</text>"));
        for (var p = 0; p < byProfile.Count; p++)
        {
            var pts = string.Join(" ", byProfile[p].Select((v, i) => F($"{x0 + i * step:0.0},{y0 - h * v / max:0.0}")));
            // A line needs two points; a profile with one visit shows only its circle.
            if (byProfile[p].Count > 1) svg.Append(F($"<polyline points=\"{pts}\" fill=\"none\" stroke=\"{Colour(p)}\" stroke-width=\"2.5\"/>"));
            foreach (var (v, i) in byProfile[p].Select((v, i) => (v, i)))
                svg.Append(F($"<circle cx=\"{x0 + i * step:0.0}\" cy=\"{y0 - h * v / max:0.0}\" r=\"3.5\" fill=\"{Colour(p)}\"/>"));
        }
        svg.Append('\n');
    }

    /// <summary>
    /// Wraps round, so a sixth profile repeats the first colour.
    /// </summary>
    private static string Colour(int profile) => Colours[profile % Colours.Length];

    /// <summary>
    /// Names go into XML text, where a raw ampersand or angle bracket would break the document.
    /// </summary>
    private static string Esc(string s) => WebUtility.HtmlEncode(s);

    /// <summary>
    /// Formats with a decimal point on every machine; a decimal comma would corrupt coordinates,
    /// above all in the comma-separated polyline points.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
