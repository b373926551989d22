namespace DuasRodas.RoomService.Tests.Support;

/// <summary>Waiting for something that happens over the network, always with a limit.</summary>
internal static class Wait
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    /// <summary>Runs <paramref name="step"/> and checks <paramref name="done"/> until it holds; fails with <paramref name="what"/> after the limit.</summary>
    public static async Task Until(Func<bool> done, Action step, string what, TimeSpan? limit = null)
    {
        var deadline = DateTime.UtcNow + (limit ?? Limit);
        while (true)
        {
            step();
            if (done())
                return;
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"Gave up waiting for: {what}");
            await Task.Delay(2);
        }
    }

    /// <summary>Keeps running <paramref name="step"/> for <paramref name="time"/>, for checks that something does NOT arrive.</summary>
    public static async Task For(TimeSpan time, Action step)
    {
        var end = DateTime.UtcNow + time;
        while (DateTime.UtcNow < end)
        {
            step();
            await Task.Delay(2);
        }
    }
}
