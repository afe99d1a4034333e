/*
 * Tests the player's station, bullets and the end of a match in an arena of 24 voxels: 12 blue for
 * the player, group 0, and 12 red for the rival, group 1. Station tests call `StartInteraction`
 * and `StopInteraction` directly instead of walking the player in and out. Bullet tests launch
 * pooled bullets through `Fire`. Both then step the runtime and check loads, piles and voxel
 * counts.
 */
using System.Numerics;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Play;

public class StationAndBulletTests : IDisposable
{
    readonly PlayFixture m_Play = new();

    public StationAndBulletTests()
    {
        m_Play.Build(PlayFixture.Picture(
            "bbbbrrrr",
            "bbbbrrrr",
            "bbbbrrrr"));
    }

    public void Dispose() => m_Play.Dispose();

    CannonZone Station => m_Play.PlayerStation;
    IdleArcadePlayer Player => m_Play.Player;

    void GiveBlobs(int n) => m_Play.GiveBlobs(n);

    [Fact]
    public void TheArenaBringsAPlayerAStationPerGroupAndARivalPerRivalStation()
    {
        Assert.NotNull(Player);
        Assert.Equal(0, Player.UniqueID);
        Assert.Equal(CannonZoneType.PLAYER, Station.GetCannonZoneType);
        Assert.True(Station.m_ZoneTrigger.activeSelf);
        // `Assert.Single` fails on none or several and returns the one station; only the red group
        // gets a rival.
        var rival = Assert.Single(m_Play.RivalStations);
        Assert.Equal(1, rival.UniqueID);
        Assert.Equal(1, rival.m_AssignedAI.GetUniqueID);
        Assert.True(rival.m_LightColor.SameAs(PlayFixture.Red * 1.5f));
    }

    [Fact]
    public void EnteringEmptyHandedAtAnEmptyStationDoesNothing()
    {
        int seats = 0;
        void Count() => seats++;
        // The event is static, so the handler is a named local function that the `finally` can
        // detach even when an assertion fails.
        CannonZone.OnPlayerSeatedOnCannonEvent += Count;
        try
        {
            Station.StartInteraction();
            m_Play.StepSeconds(1f);
            Assert.False(Station.m_PlayerHasBeenStopppedOnce);
            Assert.True(Player.MovementHandler.CanMove);
            Assert.Equal(0, seats);
        }
        finally { CannonZone.OnPlayerSeatedOnCannonEvent -= Count; }
    }

    [Fact]
    public void BlobsFlyInOneByOneUpToCapacityAndFiringStartsOnTheFirstArrival()
    {
        // Room for two at one per blob means that two of the three blobs given below fit.
        Station.m_MaxCapacity = 2;
        Station.m_BlobToBulletConversionRate = 1;
        Station.m_Cannon.m_TimeBetweenShots = 10f; // no shot during the test
        GiveBlobs(3);
        float seatedAt = Time.time;
        float firingAt = -1;
        var loads = new List<(float T, int Load)>();
        Station.StartInteraction();
        Assert.True(Station.IsPlayerSeated);
        Assert.False(Player.MovementHandler.CanMove);
        for (int f = 0; f < 60; f++)
        {
            m_Play.Step();
            // Only changes of load are recorded, so the difference between the first two entries
            // is the gap between two successive loads.
            if (loads.Count == 0 || loads[^1].Load != Station.m_NumberOfBlobsInCannon) loads.Add((Time.time - seatedAt, Station.m_NumberOfBlobsInCannon));
            if (firingAt < 0 && Station.m_Cannon.m_StartShooting) firingAt = Time.time - seatedAt;
        }
        float frame = 1f / 60f + 1e-3f;
        Assert.Equal(2, Station.m_NumberOfBlobsInCannon);
        Assert.Equal(1, Player.StackingSystem.GetStackSize()); // the third stays for the next visit
        Assert.InRange(loads[1].T - loads[0].T, 0.05f - frame, 0.05f + frame);
        // Firing waits for the first blob's flight of about 0.3 s. The window runs to roughly
        // 0.385 s, adding one loading interval and two frames.
        Assert.InRange(firingAt, 0.3f, 0.3f + 0.05f + 2 * frame);
        m_Play.StepSeconds(0.2f);
        Assert.True(Player.MovementHandler.CanMove); // released after the move onto the seat and the hold
    }

    [Fact]
    public void LeavingStopsFiringKeepsTheLoadAndReArmsTheSeat()
    {
        GiveBlobs(2);
        Station.m_Cannon.m_TimeBetweenShots = 10f;
        Station.StartInteraction();
        m_Play.StepSeconds(1.2f); // seated and released
        Assert.True(Station.m_Cannon.m_StartShooting);
        int load = Station.m_NumberOfBlobsInCannon;

        Station.StartInteraction(); // a second entry in the same visit
        // Only the first entry of a visit seats the player; `StopInteraction` must come before the
        // next seating.
        Assert.False(Station.IsPlayerSeated);

        Station.StopInteraction();
        Assert.False(Station.m_Cannon.m_StartShooting);
        Assert.Equal(load, Station.m_NumberOfBlobsInCannon);
        Station.StartInteraction();
        Assert.True(Station.IsPlayerSeated);
    }

    /// <summary>
    /// `shooter` is both the index into `CreatedGroups` and the id given to the bullet, so the two
    /// always agree. Position is set before activation, and health and group before `BulletShot`,
    /// so the bullet leaves from `from` with its owner known.
    /// </summary>
    Bullet Fire(Vector3 from, Vector3 direction, int shooter, int health = 1)
    {
        var go = m_Play.Pools.GetItemFromPool(ItemTemplates.BULLET_POOL);
        go.transform.position = from;
        go.SetActive(true);
        var bullet = go.GetComponent<Bullet>();
        bullet.m_MaxHealth = health;
        var group = m_Play.Manager.m_CanvasCreator.CreatedGroups[shooter];
        bullet.AssignColorAndID(group.ActiveColor, Color.white, shooter, group);
        bullet.BulletShot(direction);
        return bullet;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void ABulletPassesItsOwnVoxelsConvertsItsHealthInOthersAndGoesHome(int health)
    {
        var groups = m_Play.Manager.m_CanvasCreator.CreatedGroups;
        int red = groups[1].ActiveVoxels.Count;
        var start = groups[0].ActiveVoxels.First.transform.position;
        // Starting two units to the left, the bullet crosses the blue voxels of its row before it
        // reaches the red ones.
        var bullet = Fire(start.WithX(start.X - 2f), Vector3.UnitX, 0, health);
        m_Play.StepSeconds(1.5f);
        Assert.False(bullet.gameObject.activeSelf);
        // Each point of health turns one voxel: with health 3, red goes from 12 to 9 and blue from
        // 12 to 15. Blue voxels on the way cost nothing.
        Assert.Equal(red - health, groups[1].ActiveVoxels.Count);
        Assert.Equal(12 + health, groups[0].ActiveVoxels.Count);
    }

    [Fact]
    public void ABulletOfAnotherGroupKnocksTheLoadOffTheCharacterItHits()
    {
        GiveBlobs(3);
        var p = Player.transform.position;
        // Shooter 1 is the rival's group, so the player is a target; a single hit empties the
        // whole pile of three.
        var bullet = Fire(p + new Vector3(-3f, 0.6f, 0f), Vector3.UnitX, 1);
        m_Play.StepSeconds(0.5f);
        Assert.True(Player.StackingSystem.IsStackEmpty());
        Assert.False(bullet.gameObject.activeSelf);

        // One of the player's own shots passes through the player.
        GiveBlobs(1);
        var own = Fire(p + new Vector3(-3f, 0.6f, 0f), Vector3.UnitX, 0);
        m_Play.StepSeconds(0.4f);
        Assert.Equal(1, Player.StackingSystem.GetStackSize());
    }

    [Fact]
    public void BulletsThatLeaveTheArenaOrOutliveTheMatchReturnToThePool()
    {
        var wild = Fire(new Vector3(0, 5f, 0), Vector3.UnitY, 0); // straight up, touches nothing
        m_Play.StepSeconds(6f);
        Assert.False(wild.gameObject.activeSelf);

        // Far from the arena and one frame into its flight, this bullet has nothing to hit, so its
        // return must come from the match ending.
        var flying = Fire(new Vector3(-50f, 0.3f, 200f), Vector3.UnitZ, 0);
        m_Play.Step();
        m_Play.Manager.CheckForLevelComplete(m_Play.Manager.m_CanvasCreator.CreatedGroups[0]);
        Assert.False(flying.gameObject.activeSelf);
        // The trail must be empty when the bullet returns, or its next use could draw a line from
        // the old place.
        Assert.Equal(0, flying.m_Trail.positionCount);
    }

    [Fact]
    public void AtTheEndLosingStationsBreakAndTheWinnersStaysWhole()
    {
        var rival = m_Play.RivalStations[0];
        // Ends the match with the player's group as winner. The checks below follow without a
        // step, so the models are swapped, the cannon disabled and the rival sent to `AI_Exit`
        // within this call.
        m_Play.Manager.CheckForLevelComplete(m_Play.Manager.m_CanvasCreator.CreatedGroups[0]);
        Assert.False(rival.m_SingleCannonModel.activeSelf);
        Assert.True(rival.m_FracturedCannonHolder.activeSelf);
        Assert.False(rival.m_Cannon.enabled);
        Assert.True(Station.m_SingleCannonModel.activeSelf);
        Assert.True(rival.m_AssignedAI.CurrentState == typeof(AIStates.AI_Exit));
    }
}
