/*
 * Times two ways of copying the same members from a filled component to a blank one, for a ball
 * and a ground in turn. Run prepares the member lists and the target, wraps each way in a local
 * function, and hands both to Alternate, which returns their median times for printing.
 */
using System.Diagnostics;
using System.Reflection;
using CannonClash.Platform;

namespace CannonClash.Bench.Content;

/// <summary>
/// Copying every level-data member of a component, as template copies do: through the descriptor's compiled
/// accessors against plain reflection (FieldInfo/PropertyInfo) over the same members. Both run alternately in one
/// process; the figure that matters is the ratio of the medians.
/// </summary>
public static class MemberAccessBench
{
    /// <summary>
    /// One timed run copies the whole component this often, so a printed 2.00 ms means 200 ns per
    /// copy.
    /// </summary>
    private const int CopiesPerRun = 10_000;

    public static void Run()
    {
        var ball = new BenchBall { strength = 3, offset = new System.Numerics.Vector3(1, 2, 3), Damages = [1, 2] };
        var ground = new BenchGround { isPlayer = true, alan = 4 };
        foreach (var source in new Component[] { ball, ground })
        {
            var type = source.GetType();
            var members = ComponentDescriptor.Of(type).Members;
            // Looks each descriptor member up by name, as a field first and then as a property, in
            // the same order. ToArray finishes the lookups here, so the timed loop pays only for
            // getting and setting.
            var reflected = members.Select(m => (MemberInfo?)type.GetField(m.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                ?? type.GetProperty(m.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!).ToArray();
            var target = (Component)Activator.CreateInstance(type)!;

            void Compiled()
            {
                for (int n = 0; n < CopiesPerRun; n++)
                    foreach (var m in members) m.SetValue(target, m.GetValue(source));
            }

            void Reflection()
            {
                for (int n = 0; n < CopiesPerRun; n++)
                    foreach (var m in reflected)
                    {
                        if (m is FieldInfo f) f.SetValue(target, f.GetValue(source));
                        else ((PropertyInfo)m).SetValue(target, ((PropertyInfo)m).GetValue(source));
                    }
            }

            var (compiled, reflection) = Alternate(Compiled, Reflection);
            Console.WriteLine($"{type.Name} ({members.Count} members, {CopiesPerRun} copies): compiled {compiled * 1000:F2} ms, reflection {reflection * 1000:F2} ms, reflection/compiled {reflection / compiled:F2}");
        }
    }

    /// <summary>
    /// Interleaving the two actions spreads slow drift, such as a change in processor speed, over
    /// both instead of charging it to one.
    /// </summary>
    private static (double A, double B) Alternate(Action a, Action b)
    {
        // These rounds are not recorded; they let the runtime compile the code and fill its caches
        // first.
        for (int i = 0; i < 5; i++)
        {
            a();
            b();
        }
        var ta = new double[41];
        var tb = new double[41];
        for (int i = 0; i < ta.Length; i++)
        {
            var sw = Stopwatch.StartNew();
            a();
            ta[i] = sw.Elapsed.TotalSeconds;
            sw.Restart();
            b();
            tb[i] = sw.Elapsed.TotalSeconds;
        }
        // Each array is sorted on its own, so the two medians can come from different rounds. With
        // 41 samples, index 20 is the exact middle.
        Array.Sort(ta);
        Array.Sort(tb);
        return (ta[ta.Length / 2], tb[tb.Length / 2]);
    }
}
