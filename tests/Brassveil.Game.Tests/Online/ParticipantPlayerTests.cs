/*
 * Checks the asset that keeps a score and a loss record for each participant of a match. Two tests
 * fill it with records A and B and count its change event through a closure, and one leaves it
 * without records. The last connects two in-memory phones and reads the asset that the second
 * phone's scene filled from its room.
 */
using Brassveil.Game.Online;

namespace Brassveil.Game.Tests.Online;

public sealed class ParticipantPlayerTests
{
    private static (ParticipantPlayer Asset, Func<int> Raised) TwoPlayers()
    {
        var asset = new ParticipantPlayer();
        asset.Begin([new ParticipantPlayerData("A", true, true), new ParticipantPlayerData("B", false, false)]);
        // The listener is added after Begin, so filling the records is not counted, and the
        // returned function reads the captured counter at the time of the call.
        int raised = 0;
        asset.OnValueChange.AddListener(() => raised++);
        return (asset, () => raised);
    }

    [Fact]
    public void AScoreChangesItsParticipantsRecordAndIsAnnouncedOnce()
    {
        var (asset, raised) = TwoPlayers();

        asset.Score("A", 12);

        Assert.Equal([12, 0], asset.Participants.Select(p => p.Score));
        Assert.Equal(1, raised());

        // An id without a record falls back to the first record: A goes from 12 to 7 while B keeps
        // 0.
        asset.Score("nobody", 7);
        Assert.Equal([7, 0], asset.Participants.Select(p => p.Score));
    }

    [Fact]
    public void EveryoneHasLostOnlyOnceTheLastRecordHasLost()
    {
        var (asset, raised) = TwoPlayers();

        asset.Lose("A");
        Assert.False(asset.Losed);
        asset.Lose("B");
        Assert.True(asset.Losed);
        Assert.Equal(2, raised());
    }

    [Fact]
    public void WithoutRecordsNothingChangesOrIsAnnounced()
    {
        var asset = new ParticipantPlayer();
        int raised = 0;
        asset.OnValueChange.AddListener(() => raised++);

        asset.Score("A", 3);
        asset.Lose("A");
        asset.Save();
        asset.Load();

        Assert.Equal(0, raised);
        Assert.False(asset.Losed);
    }

    [Fact]
    public void TheMatchSceneFeedsTheAssetFromTheRoomAndTheScores()
    {
        var matchmaker = new Platform.InMemoryMatchmaker();
        var a = new MatchPhone(new Platform.InMemoryGameServices("Ada", matchmaker), seed: 1);
        var b = new MatchPhone(new Platform.InMemoryGameServices("Bo", matchmaker), seed: 2);
        MatchPhone.StepUntil(() => a.Facade.IsMultiplayer && b.Facade.IsMultiplayer, 2f, a, b);
        var asset = (ParticipantPlayer)b.World.Assets.Loaded(ParticipantPlayer.AssetFileName)!;

        // The false argument marks the score and the loss as the opponent's, so on phone b both
        // land in a's record. The record of b has not lost, which keeps Losed false.
        b.Facade.Score(9, false);
        b.Facade.Lose(false);

        var opponent = asset.Participants[0];
        Assert.Equal((a.Facade.LocalParticipant!.ParticipantId, false, true, 9, true), (opponent.ParticipantId, opponent.IsLocalPlayer, opponent.IsServer, opponent.Score, opponent.Lose));
        Assert.False(asset.Losed);
    }
}
