/*
 * Checks two hosting helpers: the per-frame timing log that a host fills while it runs, and the
 * code warmer that gets methods compiled before their first call. The timing test runs a few
 * frames, then reads the rows in memory and again from the saved CSV. The warming tests share one
 * pattern: collect the types, warm them, read the JIT counter, run the code and expect the counter
 * unchanged. The small private types exist to be warmed, so calling them earlier anywhere else
 * would make those tests prove nothing.
 */
namespace Kunaido.Engine.Tests.Hosting;

public class FrameTimesTests
{
    [Fact]
    public void A_host_keeps_one_row_per_frame_whose_parts_fit_in_its_total_and_writes_them_as_csv()
    {
        var host = new HeadlessHost { Times = new FrameTimes() };
        host.RunFrames(5);
        var rows = host.Times.Rows;
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, rows.Select(r => r.Frame));
        foreach (var r in rows)
        {
            Assert.True(r.LogicMs >= 0 && r.DrawListMs >= 0 && r.RenderMs >= 0);
            // The parts may add up to less than the total but not more; the 1e-6 only absorbs
            // floating-point rounding.
            Assert.True(r.LogicMs + r.DrawListMs + r.RenderMs <= r.TotalMs + 1e-6, $"{r}");
        }
        Assert.Equal(rows.MaxBy(r => r.TotalMs), host.Times.Worst());

        // The GUID folder does not exist yet, so Save has to create it before it can write.
        var path = Path.Combine(Path.GetTempPath(), $"frame-times-{Guid.NewGuid():N}", "times.csv");
        try
        {
            host.Times.Save(path);
            var lines = File.ReadAllLines(path);
            Assert.Equal("frame,logic_ms,draw_list_ms,render_ms,total_ms", lines[0]);
            Assert.Equal(6, lines.Length);
            // The header takes index 0, so index 3 holds frame 3.
            Assert.StartsWith("3,", lines[3]);
            // Exactly five fields also means that no number was written with a decimal comma.
            Assert.Equal(5, lines[3].Split(',').Length);
        }
        finally { Directory.Delete(Path.GetDirectoryName(path)!, recursive: true); }
    }

    [Fact]
    public async Task The_code_warmer_gets_through_a_whole_assembly_on_its_thread()
    {
        Assert.True(CodeWarmer.Warm(typeof(World).Assembly) > 500);
        // WaitAsync turns a warmer that hangs into a TimeoutException after a minute.
        await CodeWarmer.Start(typeof(World).Assembly).WaitAsync(TimeSpan.FromMinutes(1));
    }

    private interface IWarmed
    {
        int Twice(int x);
    }

    private struct WarmPoint
    {
        public int X;
    }

    // Used by nothing else, so the calls below are the first of each method.
    private sealed class Warmed : IWarmed
    {
        private readonly List<WarmPoint> points = new();

        /// <summary>
        /// Implemented explicitly, so it can only be reached through IWarmed, which makes the test
        /// go through interface dispatch.
        /// </summary>
        int IWarmed.Twice(int x) => x * 2 + points.Count;

        public IEnumerator<int> Steps()
        {
            yield return 1;
            yield return 2;
        }

        public void Add(int x) => points.Add(new WarmPoint { X = x });

        public int Sum()
        {
            int sum = 0;
            foreach (var p in points) sum += p.X;
            return sum;
        }
    }

    private enum WarmKind { Low, High }

    private sealed class WarmItem
    {
        public float Weight;
    }

    // Generic code of the runtime and of our own, called with type arguments nothing else uses.
    private sealed class GenericCaller
    {
        private static T First<T>(T[] items) => items[0];

        /// <summary>
        /// Sorting gives X values 1 and 3, so the sum is First 1, weight 2, two enum names and the
        /// 3 copied through the table: 8.
        /// </summary>
        public float Run()
        {
            var points = new[] { new WarmPoint { X = 3 }, new WarmPoint { X = 1 } };
            var sorted = points.OrderBy(p => (float)p.X).ToArray();
            Array.Resize(ref points, 3);
            var kinds = Enum.GetValues<WarmKind>();
            var table = new SortedDictionary<WarmKind, WarmPoint> { [WarmKind.High] = sorted[1] };
            foreach (var pair in table) points[2] = pair.Value;
            var items = new List<WarmItem> { new() { Weight = 2 } };
            return First(sorted).X + First(items.ToArray()).Weight + kinds.Length + points[2].X;
        }
    }

    [Fact]
    public void Warmed_code_compiles_nothing_on_first_use_of_the_generic_code_it_calls()
    {
        // Lambdas and iterators compile into nested types, so these must be warmed along with the
        // classes that declare them.
        var types = typeof(GenericCaller).GetNestedTypes(System.Reflection.BindingFlags.NonPublic).Append(typeof(GenericCaller))
            .Concat(typeof(FrameTimesTests).GetNestedTypes(System.Reflection.BindingFlags.NonPublic).Where(t => t.Name.StartsWith("<>c", StringComparison.Ordinal)))
            .Append(typeof(WarmItem));
        Assert.True(CodeWarmer.Warm(types) > 0);

        // Only this thread is counted, so compilation elsewhere in a parallel test run cannot
        // disturb the difference.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        float result = new GenericCaller().Run();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(1 + 2 + 2 + 3, result);
        Assert.Equal(0, compiled);
    }

    [Fact]
    public void Warmed_code_compiles_nothing_on_first_use_through_interfaces_iterators_or_lists_of_structs()
    {
        var types = typeof(Warmed).GetNestedTypes(System.Reflection.BindingFlags.NonPublic).Append(typeof(Warmed));
        Assert.True(CodeWarmer.Warm(types) > 0);

        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var warmed = new Warmed();
        for (int i = 0; i < 5; i++) warmed.Add(i);
        int total = ((IWarmed)warmed).Twice(3) + warmed.Sum();
        var steps = warmed.Steps();
        while (steps.MoveNext()) total += steps.Current;
        steps.Dispose();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        // Twice(3) gives 6 plus the five stored points, Sum gives 0+1+2+3+4 = 10, and the iterator
        // adds 1+2.
        Assert.Equal(6 + 5 + 10 + 3, total);
        Assert.Equal(0, compiled);
    }
}
