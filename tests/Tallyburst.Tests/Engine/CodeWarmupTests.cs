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

    private static class Native
    {
        [System.Runtime.InteropServices.DllImport("libc")]
        public static extern int getpid();
    }

    [Fact]
    public void Warmed_methods_compile_nothing_more_when_first_called_and_none_of_them_runs()
    {
        var types = typeof(CodeWarmupTests).GetNestedTypes(System.Reflection.BindingFlags.NonPublic)
            .Where(t => t != typeof(Touched))
            .SelectMany(t => t.GetNestedTypes(System.Reflection.BindingFlags.NonPublic).Prepend(t));

        // Open generics, abstract and native methods are passed over without a fault.
        int compiled = CodeWarmup.Compile(types);
        Assert.True(compiled >= 6, $"compiled {compiled}");
        Assert.False(Touched.StaticConstructorRan);

        RuntimeHelpers.RunClassConstructor(typeof(Sample).TypeHandle); // the one method left for its first call
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int result = Sample.Sum(2, 3) + new Sample().Times(4) + new Sample().Loop(4);
        long after = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Equal(5 + 12 + 6, result);
        Assert.Equal(0, after - before);
    }
}
