namespace Extensions;

public static class RandomExtensions
{
    /// <summary>
    /// Draws an integer in [<paramref name="start"/>, <paramref name="end"/>) where value
    /// <c>start + i</c> has weight <c>probabilities[i]</c>; the weights need not sum to 1.
    /// </summary>
    public static int NextWithProbability(this Random rng, int start, int end, IList<double> probabilities)
    {
        ArgumentNullException.ThrowIfNull(rng);
        ArgumentNullException.ThrowIfNull(probabilities);
        if (end - start != probabilities.Count)
            throw new ArgumentException("The number of probabilities provided should match the range length.");

        var sum = 0.0;
        for (var i = 0; i < probabilities.Count; i++) sum += probabilities[i];

        var u = rng.NextDouble();
        var running = 0.0;
        for (var i = 0; i < probabilities.Count; i++)
        {
            running += probabilities[i] / sum;
            if (u <= running) return start + i;
        }
        // Rounding can leave the last running sum just under u.
        return end - 1;
    }
}
