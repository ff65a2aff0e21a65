namespace Qentor.Engine;

/// <summary>
/// Particle arrays given back by destroyed systems, by length, for the next systems to grow into:
/// a level's effects are built again every match and would otherwise grow the same arrays again.
/// Per thread, like the systems that use them; up to a level's worth of particles kept of each length.
/// </summary>
internal static class ParticleBuffers
{
    private const int KeptParticlesPerLength = 16384;

    [ThreadStatic]
    private static Dictionary<int, Stack<Particle[]>>? free;

    public static Particle[] Rent(int length)
    {
        if (free is not null && free.TryGetValue(length, out var stack) && stack.TryPop(out var array))
        {
            return array;
        }
        return new Particle[length];
    }

    public static void Return(Particle[] array)
    {
        if (array.Length == 0)
        {
            return;
        }
        free ??= new Dictionary<int, Stack<Particle[]>>();
        if (!free.TryGetValue(array.Length, out var stack))
        {
            stack = new Stack<Particle[]>();
            free.Add(array.Length, stack);
        }
        if ((stack.Count + 1) * array.Length <= KeptParticlesPerLength)
        {
            stack.Push(array);
        }
    }
}
