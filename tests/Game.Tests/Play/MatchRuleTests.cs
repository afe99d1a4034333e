using System.Numerics;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Play;

/// <summary>The rules around the seat and the end of the match: what must not happen however the
/// stick is held or wherever late shots land.</summary>
public class MatchRuleTests : IDisposable
{
    readonly PlayFixture m_Play = new();

    public MatchRuleTests()
    {
        m_Play.Build(PlayFixture.Picture(
            "bbbbrrrr",
            "bbbbrrrr",
            "bbbbrrrr"));
        m_Play.Runtime.BeginBuild();
        Joystick.Create(UIFactory.CreateCanvas("Controls", 0).transform, 140f);
        m_Play.Runtime.EndBuild();
        m_Play.Step();
    }

    public void Dispose()
    {
        InputSystem.Get().virtualStick = Vector2.Zero;
        m_Play.Dispose();
    }

    IdleArcadePlayer Player => m_Play.Player;
    CannonZone Station => m_Play.PlayerStation;
    AICannonZone RivalStation => m_Play.RivalStations[0];
    AIController Rival => RivalStation.m_AssignedAI;

    void GiveBlobs(int n) => m_Play.GiveBlobs(n);

    [Fact]
    public void AStickHeldAllAlongCannotLiftThePlayerBeforeItSitsAndTheHandsLetGoWhenItLeaves()
    {
        GiveBlobs(3);
        Station.m_Cannon.m_TimeBetweenShots = 10f;
        InputSystem.Get().virtualStick = new Vector2(1f, 0f); // pushed before the seat, kept pushed
        Station.StartInteraction();
        var seat = Station.GetPlayerWaitPoint.position;

        // The whole move onto the seat, and the hold after it: the stick does nothing.
        float until = CannonZone.SEAT_MOVE_TIME + Station.m_PlayerInteractionDelay - 0.05f;
        for (float t = 0f; t < until; t += 1f / 60f)
        {
            m_Play.Step();
            Assert.False(Player.MovementHandler.CanMove, $"the stick could move the player {t:0.00} s into the seat");
        }
        Assert.Equal(Station.GetPlayerParent, Player.transform.parent);
        Assert.True(Player.IsIKEnabled);
        Assert.InRange(Vector3.Distance(Player.transform.position.WithY(0f), seat.WithY(0f)), 0f, 0.05f);

        // Released, the held stick walks the player off the seat: hands and gaze come off the handle.
        m_Play.StepSeconds(0.5f);
        Assert.True(Player.MovementHandler.CanMove);
        Assert.Null(Player.transform.parent);
        Assert.False(Player.IsIKEnabled);
        Station.StopInteraction();
        m_Play.StepSeconds(1f);
        Assert.False(Player.IsIKEnabled);
        Assert.Null(Player.transform.parent);
    }

    [Fact]
    public void LeavingTheStationEndsTheHandIKEvenWhileStillSeated()
    {
        GiveBlobs(2);
        Station.StartInteraction();
        m_Play.StepSeconds(0.8f);
        Assert.True(Player.IsIKEnabled);
        Station.StopInteraction();
        Assert.False(Player.IsIKEnabled);
    }

    void EndMatch(int winner) => m_Play.Manager.CheckForLevelComplete(m_Play.Manager.m_CanvasCreator.CreatedGroups[winner]);

    [Fact]
    public void AfterTheEndARivalStaysWhereItStoppedWhenHitAndTheWinnersRivalStaysSeated()
    {
        m_Play.StepSeconds(0.5f);
        EndMatch(1);
        Assert.Equal(typeof(AIStates.AI_Exit), Rival.CurrentState);
        var at = Rival.transform.position;
        Rival.HitByBullet(); // a late shot of the winner's cannon
        m_Play.StepSeconds(1f);
        Assert.Equal(typeof(AIStates.AI_Exit), Rival.CurrentState);
        Assert.Equal(at, Rival.transform.position);

        // The winner's cannon fires its last shot after the end: its rival does not get up.
        RivalStation.StoppedShooting();
        m_Play.StepSeconds(1f);
        Assert.Equal(typeof(AIStates.AI_Exit), Rival.CurrentState);
        Assert.Equal(at, Rival.transform.position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // its seat hold ends after the end
    public void AfterTheEndThePlayerNoLongerWalks(bool seated)
    {
        if (seated)
        {
            GiveBlobs(2);
            Station.StartInteraction();
            m_Play.StepSeconds(0.2f);
        }
        EndMatch(1);
        InputSystem.Get().virtualStick = new Vector2(0f, 1f);
        m_Play.StepSeconds(2f);
        Assert.False(Player.MovementHandler.CanMove);
        var at = Player.transform.position;
        m_Play.StepSeconds(1f);
        Assert.Equal(at, Player.transform.position);
    }

    [Fact]
    public void ABlobPickedAfterTheEndIsNotReplaced()
    {
        m_Play.Runtime.BeginBuild();
        var spawner = new GameObject("Spawner").AddComponent<BlobSpawner>();
        spawner.m_BlobPrefab = ItemTemplates.Blob;
        spawner.m_StartingCount = 0;
        m_Play.Runtime.EndBuild();
        var before = m_Play.BlobAt(new Vector3(0f, 0.5f, 0f));
        var after = m_Play.BlobAt(new Vector3(1f, 0.5f, 0f));
        spawner.m_AllBLobsInLevel.Add(before);
        spawner.m_AllBLobsInLevel.Add(after);

        Player.AddToStack(before);
        Assert.Equal(2, spawner.m_AllBLobsInLevel.Count); // replaced while playing
        EndMatch(0);
        int listed = spawner.m_AllBLobsInLevel.Count;
        Player.AddToStack(after);
        Assert.DoesNotContain(after, spawner.m_AllBLobsInLevel);
        Assert.Equal(listed - 1, spawner.m_AllBLobsInLevel.Count);
    }
}
