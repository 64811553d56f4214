using System.Runtime;
using System.Runtime.CompilerServices;

namespace Brinehold.Desktop.Tests;

/// <summary>
/// Methods the warm-up compiled cost the thread that first calls them no compile; what the JIT
/// cannot compile on its own (abstract and generic methods, static constructors) is left alone.
/// </summary>
public class JitWarmupTests
{
    private abstract class Shape
    {
        public abstract float Area();
    }

    private sealed class Square(float side) : Shape
    {
        public override float Area() => side * side;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public float Sum(int copies)
        {
            float sum = 0f;
            for (int i = 0; i < copies; i++) sum += Area();
            return sum;
        }
    }

    private static class Generic
    {
        public static T Echo<T>(T value) => value;
    }

    private static class Unprepared
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Twice(int value) => value * 2;
    }

    [Fact]
    public void PreparedMethodsCompileNothingAtTheirFirstCallAndWhatCannotBeCompiledIsSkipped()
    {
        // Square's constructor, Area and Sum, and Shape's constructor; not the abstract Area, not Echo<T>.
        Assert.Equal(4, JitWarmup.Prepare([typeof(Shape), typeof(Square), typeof(Generic)]));

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        float sum = new Square(2f).Sum(3);
        long afterPrepared = JitInfo.GetCompiledMethodCount(currentThread: true);
        int twice = Unprepared.Twice(21);
        long afterUnprepared = JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Equal(12f, sum);
        Assert.Equal(42, twice);
        Assert.Equal(before, afterPrepared);
        // The counter does see a first call that was not prepared.
        Assert.True(afterUnprepared > afterPrepared, $"{afterUnprepared} methods compiled after a first call, {afterPrepared} before it");
    }
}
