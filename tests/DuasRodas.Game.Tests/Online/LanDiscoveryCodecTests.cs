/*
 * Checks the discovery messages in memory, with no socket: an answer is encoded and read back,
 * then other byte sequences must be refused. Ignored feeds the refused datagrams to the theory,
 * several of them made by altering one thing in a well-formed answer.
 */
using DuasRodas.Protocol;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>The discovery datagrams: what is read back, and what is ignored.</summary>
public class LanDiscoveryCodecTests
{
    [Fact]
    public void An_answer_reads_back_with_its_name_cleaned_and_cut()
    {
        Assert.True(LanDiscovery.IsQuestion(LanDiscovery.Question()));
        // The control character U+0007 is dropped while the space after it stays, so the name
        // reads back as ordinary text.
        Assert.True(LanDiscovery.TryReadAnswer(LanDiscovery.Answer("Casa\u0007 da Ana", 5055, 3), out string name, out int port, out int players));
        Assert.Equal(("Casa da Ana", 5055, 3), (name, port, players));
        Assert.True(LanDiscovery.TryReadAnswer(LanDiscovery.Answer(new string('x', 100), 6000, 0), out name, out _, out _));
        Assert.Equal(LanDiscovery.MaxNameLength, name.Length);
    }

    public static TheoryData<string, byte[]> Ignored()
    {
        var answer = LanDiscovery.Answer("Sala", 5055, 2);
        var otherVersion = (byte[])answer.Clone();
        // Flipping every bit gives a byte that differs from the current one whatever its value,
        // and working on a clone leaves the good answer intact for the cases below.
        otherVersion[4] ^= 0xFF;
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "a question", LanDiscovery.Question() },
            { "cut short", answer[..^1] },
            { "one byte too many", [.. answer, 0] },
            { "another protocol version", otherVersion },
            // The port sits just before the 4-byte player count.
            { "port 0", Patch(LanDiscovery.Answer("Sala", 5055, 2), -6, 0, 0) },
            { "stray bytes", "DRA!garbage"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(Ignored))]
    public void Anything_but_a_whole_answer_of_this_version_is_ignored(string what, byte[] data)
    {
        Assert.False(LanDiscovery.TryReadAnswer(data, out _, out _, out _), what);
    }

    [Fact]
    public void A_question_of_another_version_or_with_more_bytes_is_not_answered()
    {
        var question = LanDiscovery.Question();
        Assert.False(LanDiscovery.IsQuestion([.. question, 1]));
        var other = (byte[])question.Clone();
        other[^1] ^= 0xFF;
        Assert.False(LanDiscovery.IsQuestion(other));
        Assert.False(LanDiscovery.IsQuestion(LanDiscovery.Answer("x", 1, 0)));
    }

    /// <summary>
    /// Writes into the array it is given and returns that same array, so callers pass a fresh one.
    /// A negative index counts from the end: -6 with two bytes covers the two just before the last
    /// four.
    /// </summary>
    private static byte[] Patch(byte[] data, int at, params byte[] bytes)
    {
        bytes.CopyTo(data, at < 0 ? data.Length + at : at);
        return data;
    }
}
