/*
 * Pins the sentences that RefusalWords makes from a disconnect cause or a join failure code,
 * without a server or a world. A disconnect sentence is built from the cause, the transport's
 * message and the name of the place; a join sentence from the code and the server's detail. The
 * markup is stripped wherever an exact sentence is compared, so styling can change without
 * breaking these tests, but wording cannot.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby;
using Sandlot.Game.Platform;

namespace Sandlot.Game.Tests.Lobby;

public class RefusalWordsTests
{
    /// <summary>
    /// The cause alone does not decide the sentence: ConnectionFailed means a full server when the
    /// message is "Rejected" and an unreachable one otherwise. OwnerUnreachable names the address
    /// in its message and leaves out the place "here". A disconnect the player asked for gives an
    /// empty string, so there is nothing to show.
    /// </summary>
    [Theory]
    [InlineData(DisconnectCause.ServerFull, "server full", "The server at here is full.")]
    // The UDP transport turns a connection away (with no goodbye) only when the server has no seat left.
    [InlineData(DisconnectCause.ConnectionFailed, "Rejected", "The server at here is full.")]
    [InlineData(DisconnectCause.ConnectionFailed, "ConnectionFailed", "The room service at here could not be reached (ConnectionFailed).")]
    [InlineData(DisconnectCause.ServerStopping, "server stopping", "The host left the game: the room service at here has stopped.")]
    [InlineData(DisconnectCause.Timeout, "Timeout", "The connection to the room service at here was lost (Timeout).")]
    [InlineData(DisconnectCause.OwnerUnreachable, "10.0.0.2:7778", "The server that holds the room could not be reached (10.0.0.2:7778).")]
    [InlineData(DisconnectCause.ClientRequest, "bye", "")]
    public void Each_way_a_connection_ends_has_its_words(DisconnectCause cause, string message, string expected)
    {
        Assert.Equal(expected, RichTextParser.VisibleText(RefusalWords.ForDisconnect(cause, message, "here")));
    }

    [Fact]
    public void A_protocol_mismatch_names_both_versions()
    {
        var words = RichTextParser.VisibleText(RefusalWords.ForDisconnect(DisconnectCause.ProtocolMismatch, "server speaks protocol 9, client 8", "here"));

        // The server's message is quoted whole in brackets and supplies both protocol numbers. The
        // game's version comes from GameInfo, so raising it does not break this test.
        Assert.Equal($"Version mismatch: this game (v{GameInfo.Version}) cannot play with the server at here (server speaks protocol 9, client 8).", words);
    }

    /// <summary>
    /// The same detail, "a room needs a name", is passed for each row, but only InvalidRequest
    /// prints it, after "The server refused: ". The other codes have fixed sentences that ignore
    /// it.
    /// </summary>
    [Theory]
    [InlineData(JoinFailureCode.RoomFull, "That room is full.")]
    [InlineData(JoinFailureCode.RoomClosed, "That room is closed to new players.")]
    [InlineData(JoinFailureCode.RoomNotFound, "That room is gone.")]
    [InlineData(JoinFailureCode.NameTaken, "A room with that name exists already: pick another name.")]
    [InlineData(JoinFailureCode.InvalidRequest, "The server refused: a room needs a name.")]
    [InlineData(JoinFailureCode.InvalidSeat, "The seat kept for you was used already: pick the room again from the list.")]
    [InlineData(JoinFailureCode.SeatExpired, "The seat kept for you ran out before you arrived: pick the room again from the list.")]
    [InlineData(JoinFailureCode.SeatForAnotherPlayer, "That seat was kept for another player: pick the room again from the list.")]
    [InlineData(JoinFailureCode.SeatForAnotherRoom, "That seat was kept for another room: pick the room again from the list.")]
    [InlineData(JoinFailureCode.OwnerUnavailable, "The server that holds that room did not answer: try again, or pick another room.")]
    [InlineData(JoinFailureCode.ClusterUnavailable, "Rooms on the other servers of this service cannot be reached just now: try again shortly, or pick a room of this server.")]
    public void Each_refused_join_has_its_words(JoinFailureCode code, string expected)
    {
        Assert.Equal(expected, RichTextParser.VisibleText(RefusalWords.ForJoinFailure(code, "a room needs a name")));
    }

    /// <summary>
    /// Walks the enum itself and not a list of names, so a code added later is checked too and
    /// fails here if it falls through to the catch-all sentence.
    /// </summary>
    [Fact]
    public void Every_refusal_code_but_the_catch_all_has_words_of_its_own()
    {
        // InvalidRequest stands for the catch-all, and None is skipped below because it is no
        // refusal.
        var generic = RefusalWords.ForJoinFailure(JoinFailureCode.InvalidRequest, "x");
        foreach (var code in Enum.GetValues<JoinFailureCode>().Where(c => c is not (JoinFailureCode.None or JoinFailureCode.InvalidRequest)))
        {
            // Both sentences are made with the same detail "x", so a difference can only come from
            // the code.
            Assert.NotEqual(generic, RefusalWords.ForJoinFailure(code, "x"));
        }
    }
}
