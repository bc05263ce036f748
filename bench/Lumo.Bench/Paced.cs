namespace Lumo.Bench;

/// <summary>Actions at fixed times: the n-th at n times the interval after the first, however long each takes.</summary>
internal static class Paced
{
    public static void Every(int count, double intervalMs, Action<int> action)
    {
        var start = Clock.Now;
        for (var i = 0; i < count; i++)
        {
            var wait = start + (i * intervalMs) - Clock.Now;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(wait));
            }

            action(i);
        }
    }
}
