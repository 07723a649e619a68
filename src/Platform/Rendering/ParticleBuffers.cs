using System.Runtime.CompilerServices;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Rendering;

/// <summary>
/// Particle buffers put away by effects that are over, per world and by length, for the next
/// effect that plays: a blast's copy made when a raid grows takes the buffer a finished one left.
/// </summary>
internal static class ParticleBuffers
{
    private static readonly ConditionalWeakTable<World, Dictionary<int, Stack<Particle[]>>> Spare = [];

    public static Particle[] Take(World world, int length)
    {
        if (Spare.TryGetValue(world, out var byLength) && byLength.TryGetValue(length, out var stack) && stack.Count > 0)
        {
            return stack.Pop();
        }

        return new Particle[length];
    }

    public static void PutAway(World world, Particle[] buffer)
    {
        if (buffer.Length == 0)
        {
            return;
        }

        var byLength = Spare.GetValue(world, static _ => []);
        if (!byLength.TryGetValue(buffer.Length, out var stack))
        {
            stack = new Stack<Particle[]>();
            byLength[buffer.Length] = stack;
        }

        stack.Push(buffer);
    }

    /// <summary>How many buffers of this length are put away (for tests).</summary>
    public static int SpareCount(World world, int length) =>
        Spare.TryGetValue(world, out var byLength) && byLength.TryGetValue(length, out var stack) ? stack.Count : 0;
}
