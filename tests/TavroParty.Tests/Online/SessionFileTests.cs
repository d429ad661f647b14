/*
 * Pins the JSON text of a cloud session: the session's own serializer context must write what the
 * contract's options write, read that text back to an equal session, and accept property names in
 * other letter cases.
 */
using System.Text.Json;
using TavroParty.Online;
using TavroParty.Online.Client.Contract;

namespace TavroParty.Tests.Online;

/// <summary>The kept cloud session file: earlier versions wrote it through the contract's reflection settings, and both must agree on it.</summary>
public class SessionFileTests
{
    /// <summary>
    /// The first sample has milliseconds and characters an encoder might escape, the second a
    /// negative offset and no fraction.
    /// </summary>
    public static TheoryData<CloudSession> Sessions => new()
    {
        new CloudSession("u2ff936d7304fe6294ec5dde7", "tok.en-value_with+marks/=", new DateTimeOffset(2027, 1, 5, 20, 1, 2, 345, TimeSpan.Zero)),
        new CloudSession("u1", "t", new DateTimeOffset(2026, 12, 24, 9, 30, 0, TimeSpan.FromHours(-5))),
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void The_file_is_written_and_read_exactly_as_the_contract_settings_do(CloudSession session)
    {
        string before = JsonSerializer.Serialize(session, ContractJson.Options);
        string now = JsonSerializer.Serialize(session, SessionJson.Default.CloudSession);
        Assert.Equal(before, now);
        // DateTimeOffset equality compares instants, so a changed offset would slip through here;
        // the text comparison above catches it.
        Assert.Equal(session, JsonSerializer.Deserialize(before, SessionJson.Default.CloudSession));
    }

    [Fact]
    public void A_hand_edited_file_in_other_letter_cases_still_reads()
    {
        var read = JsonSerializer.Deserialize("{\"UserId\":\"u9\",\"TOKEN\":\"x\",\"expiresAt\":\"2027-01-01T00:00:00+00:00\"}", SessionJson.Default.CloudSession);
        Assert.Equal(new CloudSession("u9", "x", new DateTimeOffset(2027, 1, 1, 0, 0, 0, TimeSpan.Zero)), read);
    }
}
