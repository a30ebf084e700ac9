using System.Globalization;

namespace SweetTrouble;

/// <summary>One line of the bench table: a measured case, its median and 95th percentile, and the budget it is held to.</summary>
public sealed record BenchRow(string Section, string Case, string Median, string P95, string Budget, bool? WithinBudget);

/// <summary>The numbers of a bench run, printed as one table at the end.</summary>
public sealed class BenchReport
{
    readonly List<BenchRow> rows = new();

    public IReadOnlyList<BenchRow> Rows => rows;

    public void Add(BenchRow row) => rows.Add(row);

    /// <summary>Adds a timing in milliseconds; <paramref name="budgetMs"/>, if any, holds both its median and its 95th percentile.</summary>
    public void AddTiming(string section, string name, IReadOnlyList<double> samplesMs, double? budgetMs = null)
    {
        var (median, p95) = Summarize(samplesMs);
        rows.Add(new BenchRow(section, name, Ms(median), Ms(p95),
            budgetMs is { } b ? "< " + Ms(b) : "", budgetMs is { } lim ? median < lim && p95 < lim : null));
    }

    /// <summary>
    /// Adds a timing held to <paramref name="maxRatio"/> times a floor measured in the same run:
    /// the median to the floor's median and the 95th percentile to the floor's.
    /// </summary>
    public void AddRatio(string section, string name, IReadOnlyList<double> samplesMs, IReadOnlyList<double> floorMs, double maxRatio, double? absoluteMs = null)
    {
        var (median, p95) = Summarize(samplesMs);
        var (floorMedian, floorP95) = Summarize(floorMs);
        double rm = median / floorMedian, rp = p95 / floorP95;
        bool ok = rm <= maxRatio && rp <= maxRatio && (absoluteMs is not { } a || median < a && p95 < a);
        var budget = $"<= {maxRatio.ToString("0.0#", CultureInfo.InvariantCulture)}x floor" + (absoluteMs is { } abs ? $", < {Ms(abs)}" : "");
        rows.Add(new BenchRow(section, name, $"{Ms(median)} ({Ratio(rm)})", $"{Ms(p95)} ({Ratio(rp)})", budget,
            samplesMs.Count == 0 || floorMs.Count == 0 ? null : ok));
    }

    static string Ratio(double r) => double.IsFinite(r) ? r.ToString("0.00", CultureInfo.InvariantCulture) + "x" : "-";

    /// <summary>Adds a single measurement (a scene change, a save) held to <paramref name="budgetMs"/>.</summary>
    public void AddOnce(string section, string name, double ms, double budgetMs) =>
        rows.Add(new BenchRow(section, name, Ms(ms), "", "< " + Ms(budgetMs), ms < budgetMs));

    /// <summary>Median and 95th percentile (nearest rank) of a set of samples.</summary>
    public static (double Median, double P95) Summarize(IReadOnlyList<double> samples)
    {
        if (samples.Count == 0) return (double.NaN, double.NaN);
        var sorted = samples.Order().ToArray();
        double median = sorted.Length % 2 == 1
            ? sorted[sorted.Length / 2]
            : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        int rank = (int)Math.Ceiling(0.95 * sorted.Length) - 1;
        return (median, sorted[Math.Clamp(rank, 0, sorted.Length - 1)]);
    }

    public static string Ms(double ms) => double.IsNaN(ms) ? "-" : ms.ToString(ms < 1 ? "0.0000" : "0.00", CultureInfo.InvariantCulture) + " ms";

    /// <summary>Writes the table; cases over budget are marked.</summary>
    public void Print(TextWriter w)
    {
        var header = new[] { "section", "case", "median", "p95", "budget", "" };
        var table = rows.Select(r => new[] { r.Section, r.Case, r.Median, r.P95, r.Budget, r.WithinBudget switch { true => "ok", false => r.Budget.Length == 0 ? "FAIL" : "OVER", null => "" } }).ToList();
        var widths = Enumerable.Range(0, header.Length).Select(i => table.Select(t => t[i].Length).Append(header[i].Length).Max()).ToArray();
        string Line(string[] cells) => string.Join("  ", cells.Select((c, i) => c.PadRight(widths[i]))).TrimEnd();
        w.WriteLine(Line(header));
        w.WriteLine(string.Join("  ", widths.Select(n => new string('-', n))));
        foreach (var t in table) w.WriteLine(Line(t));
    }
}
