namespace Brinehold.Gameplay;

public sealed partial class DayManager
{
    /// <summary>
    /// The generator's own xorshift32 stream. Generated days draw only from it, never from the
    /// shared random generator, so the same season and day always give the same plan.
    /// </summary>
    public struct ProceduralRandom
    {
        private const uint ZeroSeedReplacement = 1831565813u;

        private uint _state;

        public ProceduralRandom(int seed)
        {
            _state = seed == 0 ? ZeroSeedReplacement : unchecked((uint)seed);
        }

        public uint NextUInt()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state;
        }

        public int Next(int maxExclusive)
        {
            if (maxExclusive < 2) return 0;
            return (int)(NextUInt() % (uint)maxExclusive);
        }

        public int Next(int minInclusive, int maxExclusive)
        {
            if (minInclusive >= maxExclusive) return minInclusive;
            uint range = unchecked((uint)(maxExclusive - minInclusive));
            if (range <= 1) return minInclusive;
            return unchecked(minInclusive + (int)(NextUInt() % range));
        }

        public float NextFloat(float minInclusive, float maxInclusive)
        {
            float t = MathF.Min(1f, (NextUInt() & 0xFFFFFF) / 16777215f);
            return minInclusive + (maxInclusive - minInclusive) * t;
        }

        /// <summary>The seed of one generated day; every builder of that day draws from it.</summary>
        public static int SeedFor(int seasonNumber, int dayNumber) =>
            unchecked((seasonNumber * 19349663) ^ ((dayNumber * 73856093) ^ 0x5F3759DF));
    }
}
