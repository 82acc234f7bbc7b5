/*
 * Checks that CodeWarmup compiles methods ahead of their first call without running them. Both
 * tests follow one pattern: warm a set of nested sample types, read the runtime's count of
 * compiled methods for this thread, call the samples, and read the count again. A difference of
 * zero proves the warm-up covered those calls, while the summed result proves the calls really
 * took place. The sample types must stay unused elsewhere, or their methods could already be
 * compiled when a test starts.
 */
using System.Runtime.CompilerServices;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

public class CodeWarmupTests
{
    // Types no other test touches, so their methods have never been compiled when the test starts.
    private static class Touched
    {
        public static bool StaticConstructorRan;
    }

    private sealed class Sample
    {
        /// <summary>
        /// Sets a flag outside Sample, so the test can read it without touching Sample and setting
        /// off this constructor itself.
        /// </summary>
        static Sample() => Touched.StaticConstructorRan = true;

        private readonly int mFactor = 3;

        public static int Sum(int a, int b) => a + b;

        public int Times(int value) => value * mFactor;

        public int Loop(int n)
        {
            int total = 0;
            for (int i = 0; i < n; i++) total += Closure(i)();
            return total;
        }

        /// <summary>
        /// The lambda captures i, so its body lives in a type nested inside Sample, which the
        /// warm-up must reach too.
        /// </summary>
        private static Func<int> Closure(int i) => () => i;
    }

    private sealed class Generic<T>
    {
        private T? mValue;

        public T? Swap(T? value)
        {
            var old = mValue;
            mValue = value;
            return old;
        }
    }

    private abstract class Shape
    {
        public abstract int Sides();
    }

    // Virtual and interface methods: the board's views and services are reached through their seams.
    private interface ICounted
    {
        int Count { get; }
        int Add(int value);
    }

    private sealed class Square : Shape, ICounted
    {
        private int mTotal;

        public override int Sides() => 4;

        public int Count => mTotal;

        public int Add(int value) => mTotal += value;
    }

    // Generic code over a value type of its own: no assembly holds it, it is compiled for these arguments.
    private struct Cell3
    {
        public int X;
        public long Tag;
    }

    private sealed class UsesGenerics
    {
        private readonly Dictionary<string, Cell3> mByName = new();

        public int Store(string name, int x)
        {
            mByName[name] = new Cell3 { X = x, Tag = name.Length };
            Cell3? found = mByName.TryGetValue(name, out var cell) ? cell : null;
            return mByName.Count + (found?.X ?? 0) + Same(cell).X;
        }

        /// <summary>
        /// The struct constraint matters: value type arguments get machine code of their own,
        /// whereas reference types share one body.
        /// </summary>
        private static T Same<T>(T value) where T : struct => value;
    }

    private static class Native
    {
        [System.Runtime.InteropServices.DllImport("libc")]
        public static extern int getpid();
    }

    [Fact]
    public void Warmed_methods_compile_nothing_more_when_first_called_and_none_of_them_runs()
    {
        // GetNestedTypes goes down one level only, so each type is followed by its own nested
        // types. Touched is left out because it only carries the flag.
        var types = typeof(CodeWarmupTests).GetNestedTypes(System.Reflection.BindingFlags.NonPublic)
            .Where(t => t != typeof(Touched))
            .SelectMany(t => t.GetNestedTypes(System.Reflection.BindingFlags.NonPublic).Prepend(t));

        // Open generics, abstract and native methods are passed over without a fault.
        int compiled = CodeWarmup.Compile(types);
        Assert.True(compiled >= 6, $"compiled {compiled}");
        Assert.False(Touched.StaticConstructorRan);

        RuntimeHelpers.RunClassConstructor(typeof(Sample).TypeHandle); // the one method left for its first call
        // Counting this thread alone keeps compilation by tests running in parallel out of the
        // difference.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int result = Sample.Sum(2, 3) + new Sample().Times(4) + new Sample().Loop(4);
        Shape square = new Square();
        var counted = (ICounted)square;
        // Operands run left to right, so Add(7) returns 7 and Count then reads the same 7.
        result += square.Sides() + counted.Add(7) + counted.Count;
        long after = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Equal(5 + 12 + 6 + 4 + 7 + 7, result);
        Assert.Equal(0, after - before);
    }

    [Fact]
    public void The_generic_code_over_value_types_that_warmed_methods_call_is_compiled_too()
    {
        var types = new[] { typeof(UsesGenerics) };
        CodeWarmup.Compile(types);
        Assert.True(CodeWarmup.CompileInstantiations(types) > 0);

        var uses = new UsesGenerics();
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int result = uses.Store("a", 4) + uses.Store("b", 5);
        long after = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

        // For each call: entries in the dictionary, the stored X, and X again through Same. That
        // is 1 + 4 + 4, then 2 + 5 + 5.
        Assert.Equal(1 + 4 + 4 + 2 + 5 + 5, result);
        Assert.Equal(0, after - before);
    }
}
