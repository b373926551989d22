/*
 * Exercises ReplicatedMethods.Invoke, which finds a method on a receiver by name and runs it with
 * loosely typed arguments. The methods of the nested Receiver append a line to Ran, so a test can
 * compare two things: the count Invoke returns and the body that really ran, with the values it
 * got. A refused call shows up as a count of 0 and an empty list, not as an exception.
 */
using DuasRodas.Platform.Net;

namespace DuasRodas.RoomService.Tests.Client;

/// <summary>Which methods a replicated call can reach, and with which arguments.</summary>
public sealed class ReplicatedMethodsTests
{
    private class Receiver
    {
        public List<string> Ran { get; } = [];

        [Replicated]
        public void OnPlayerVehicle(bool riding, int seat) => Ran.Add($"vehicle {riding} {seat}");

        [Replicated]
        public void SicroColor(float r, float g, float b, float a) => Ran.Add($"color {r} {g} {b} {a}");

        /// <summary>
        /// The info parameter is not among the caller's arguments: the case passes just "oi", and
        /// Invoke supplies the ReplicatedCallInfo it was given.
        /// </summary>
        [Replicated]
        public void GetMessage(string text, ReplicatedCallInfo info) => Ran.Add($"chat {text} from {info.Sender?.NickName ?? "?"} on {info.ViewId}");

        [Replicated]
        public virtual void playHorn() => Ran.Add("horn");

        public void NotMarked() => Ran.Add("not marked");

        [Replicated]
        private void Secret() => Ran.Add("secret");

        [Replicated]
        public void Boom() => throw new InvalidOperationException("kaput");
    }

    private sealed class Derived : Receiver
    {
        /// <summary>
        /// The attribute is on both the base method and this override, so a lookup that counted
        /// both declarations would run the horn twice.
        /// </summary>
        [Replicated]
        public override void playHorn() => Ran.Add("derived horn");
    }

    /// <summary>
    /// A null third value means the call must be refused. Types must match exactly: the int 1
    /// serves neither as a bool nor as a float. Visibility does not matter, only the mark, so the
    /// private Secret runs.
    /// </summary>
    public static TheoryData<string, object[], string?> Calls => new()
    {
        { "OnPlayerVehicle", [true, 0], "vehicle True 0" },
        { "OnPlayerVehicle", [true], null },
        { "OnPlayerVehicle", [1, 0], null },
        { "SicroColor", [1f, 0.5f, 0f, 1f], "color 1 0.5 0 1" },
        { "SicroColor", [1, 0, 0, 1], null },
        { "GetMessage", ["oi"], "chat oi from Bia on 5" },
        { "playHorn", [], "horn" },
        { "NotMarked", [], null },
        { "Secret", [], "secret" },
        { "Nothing", [], null },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void OnlyMarkedMethodsWithMatchingArgumentsRun(string name, object[] arguments, string? expected)
    {
        var receiver = new Receiver();
        var bia = new RoomPlayer(2, "Bia", false);

        int ran = ReplicatedMethods.Invoke(receiver, name, arguments, new ReplicatedCallInfo(bia, 5));

        Assert.Equal(expected is null ? 0 : 1, ran);
        Assert.Equal(expected is null ? [] : [expected], receiver.Ran);
    }

    [Fact]
    public void AnOverrideRunsOnce()
    {
        var receiver = new Derived();
        Assert.Equal(1, ReplicatedMethods.Invoke(receiver, "playHorn", [], default));
        Assert.Equal(["derived horn"], receiver.Ran);
    }

    [Fact]
    public void AReceiversExceptionPassesThroughUnwrapped()
    {
        // Assert.Throws accepts only the exact type, so an exception wrapped by a reflective call
        // would fail here.
        var error = Assert.Throws<InvalidOperationException>(() => ReplicatedMethods.Invoke(new Receiver(), "Boom", [], default));
        Assert.Equal("kaput", error.Message);
    }
}
