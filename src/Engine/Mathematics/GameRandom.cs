namespace Engine;

/// <summary>The world's one seedable random source; every random choice goes through it.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed)
    {
        Seed = seed ?? Environment.TickCount;
        _random = new Random(Seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>Integer in [min, max); max exclusive. Returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>Float in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();

    public double NextDouble() => _random.NextDouble();

    public void Shuffle<T>(IList<T> list) => Shuffle(list, 0, list.Count);

    /// <summary>Fisher–Yates shuffle of list[start .. start+count).</summary>
    public void Shuffle<T>(IList<T> list, int start, int count)
    {
        for (int i = count - 1; i > 0; i--)
        {
            int j = _random.Next(i + 1);
            (list[start + i], list[start + j]) = (list[start + j], list[start + i]);
        }
    }

    /// <summary>Static access to the current world's source.</summary>
    public static GameRandom Current => World.Current.Random;
}
