using System.Numerics;
using TavroParty.Framework;
using TavroParty.Minigames.RiskyRiver;
using Animal = TavroParty.Minigames.RiskyRiver.RRSpawnElement.Animal;
using ElementType = TavroParty.Minigames.RiskyRiver.RRSpawnElement.Type;

namespace TavroParty.Tests.RiskyRiver;

/// <summary>
/// The river over a long run: zones, speeds and pay as the zone table says, animals always 5.4 units apart,
/// power-ups only in the gap between two animals, and the attack ring's quiet periods. The character dodges
/// nothing but goes for every ring, and the clock cannot end the run.
/// </summary>
public sealed class RRRiverRulesTests
{
    private sealed record ZoneRow(int zone, Animal animal, float zoneSpeed, float interval, float gameSpeed, int pointsPerKill);

    private static readonly ZoneRow[] ZoneTable =
    {
        new(2, Animal.Shark, 2.6f, 1.56f, 9f / 2.6f, 1000),
        new(3, Animal.Alligator, 2.2f, 1.32f, 9f / 2.2f, 1500),
        new(4, Animal.Alligator, 2.0f, 1.2f, 4.5f, 2000),
        new(5, Animal.Hippo, 1.8f, 1.08f, 5.0f, 2500),
        new(6, Animal.Hippo, 1.6f, 0.96f, 5.625f, 3000),
        new(7, Animal.Shark, 1.5f, 0.9f, 6.0f, 3500),
        new(8, Animal.Shark, 1.4f, 0.84f, 9f / 1.4f, 4000),
        new(9, Animal.Alligator, 1.4f, 0.84f, 9f / 1.4f, 4500),
        new(10, Animal.Alligator, 1.4f, 0.84f, 9f / 1.4f, 5000),
        new(11, Animal.Hippo, 1.4f, 0.84f, 9f / 1.4f, 5500),
    };

    [Fact]
    public void A_long_run_follows_the_zone_table_keeps_animals_apart_and_power_ups_between_them()
    {
        using var rr = new RRFixture(seed: 5);
        rr.StartPlay();
        var gm = rr.GM;
        gm.isPlayerInvincible = true;
        gm.isAttackRingTutorialInvoked = true;

        var zones = new List<(ZoneRow row, float gain, float penalty)>();
        gm.zoneUpdateEvent += z => zones.Add((new ZoneRow(z, gm.currentAnimal, gm.zoneSpeed, gm.animalsSpawnRate, gm.gameSpeed, gm.currentPointsPerEnemyKill),
            gm.enemyCollisionTimeGain, gm.enemyCollisionTimePenalty));

        var animalDistances = new List<(float distance, float speed)>();
        var powerUpGaps = new List<float>();
        var ringSpawns = new List<float>();
        var ringEnds = new List<float>();
        var ringTakes = new List<float>();
        int spawned = gm.currentEnemiesSpawnCount;
        bool powerUpSeen = gm.isPowerUpSpawnedBetweenEnemies;
        bool ringActive = false;
        var activeRings = new HashSet<RRSpawnElement>();
        float t = 0f;
        while (gm.currentZone < 11 && t < 120f)
        {
            SteerToRings(rr);
            rr.Host.Step();
            t += RRFixture.Step;
            if (gm.currentEnemiesSpawnCount != spawned)
            {
                spawned = gm.currentEnemiesSpawnCount;
                animalDistances.Add((gm.lastSpawnDistance, gm.gameSpeed));
            }
            if (gm.isPowerUpSpawnedBetweenEnemies && !powerUpSeen) powerUpGaps.Add(gm.distanceElapsed - gm.lastSpawnDistance);
            powerUpSeen = gm.isPowerUpSpawnedBetweenEnemies;
            foreach (var e in gm.spawnElements)
            {
                if (e.elementType != ElementType.PlayerAttackRing) continue;
                if (e.gameObject.activeSelf && activeRings.Add(e)) ringSpawns.Add(t);
                if (!e.gameObject.activeSelf) activeRings.Remove(e);
            }
            if (gm.isPlayerAttackRingActive != ringActive)
            {
                ringActive = gm.isPlayerAttackRingActive;
                (ringActive ? ringTakes : ringEnds).Add(t);
            }
        }

        // The zone table, zone by zone.
        Assert.Equal(ZoneTable.Length, zones.Count);
        for (int i = 0; i < ZoneTable.Length; i++)
        {
            var (row, gain, penalty) = zones[i];
            var want = ZoneTable[i];
            Assert.Equal(want.zone, row.zone);
            Assert.Equal(want.animal, row.animal);
            Assert.Equal(want.zoneSpeed, row.zoneSpeed, 3);
            Assert.Equal(want.interval, row.interval, 3);
            Assert.Equal(want.gameSpeed, row.gameSpeed, 0.005f);
            Assert.Equal(want.pointsPerKill, row.pointsPerKill);
            Assert.Equal(want.zone >= 8 ? 0.5f : 0.75f, gain);
            Assert.Equal(want.zone >= 8 ? 2f : 1f, penalty);
            Assert.Equal(5.4f, row.gameSpeed * row.interval, 3);
        }

        // Two animals in a row are 5.4 units apart (give or take the frame that notices the interval is up).
        Assert.True(animalDistances.Count > 50);
        for (int i = 1; i < animalDistances.Count; i++)
        {
            float gap = animalDistances[i].distance - animalDistances[i - 1].distance;
            Assert.InRange(gap, 5.4f - 0.01f, 5.4f + animalDistances[i].speed * RRFixture.Step + 0.01f);
        }

        // Power-ups only while the river is 1.7 to 3.7 units past the last animal.
        Assert.NotEmpty(powerUpGaps);
        foreach (var gap in powerUpGaps) Assert.InRange(gap, 1.7f - 1e-3f, 3.7f + 1e-3f);

        // No ring in the first 10 s; none while one is on, nor within 10 s after it ends or after the last one came.
        Assert.NotEmpty(ringTakes);
        Assert.True(ringSpawns[0] >= 10f, $"first ring at {ringSpawns[0]} s");
        for (int i = 0; i < ringSpawns.Count; i++)
        {
            float at = ringSpawns[i];
            if (i > 0) Assert.True(at - ringSpawns[i - 1] >= 10f - 1e-3f, $"rings at {ringSpawns[i - 1]} and {at} s");
            for (int k = 0; k < ringTakes.Count; k++)
            {
                float end = k < ringEnds.Count ? ringEnds[k] : float.MaxValue;
                Assert.False(at > ringTakes[k] && at <= end, $"a ring came at {at} s while one was on");
                if (at > end) Assert.True(at - end >= 10f - 1e-3f, $"a ring came {at - end} s after one ended");
            }
        }
        for (int k = 0; k < ringEnds.Count; k++) Assert.Equal(RRGameManager.ATTACK_RING_DURATION, ringEnds[k] - ringTakes[k], 1);
    }

    /// <summary>The character goes for any ring coming down the other lane; it dodges nothing else.</summary>
    private static void SteerToRings(RRFixture rr)
    {
        var player = rr.Player;
        foreach (var e in rr.GM.spawnElements)
        {
            if (!e.gameObject.activeSelf || e.elementType != ElementType.PlayerAttackRing || e.isElementCollided) continue;
            var lane = e.transform.position.X > 0f ? Lane.Right : Lane.Left;
            if (e.transform.position.Y > player.transform.position.Y) player.GoToLane(lane);
        }
    }

    [Fact]
    public void The_sixth_animal_moves_the_river_into_zone_2_even_when_the_pool_had_none_free()
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        var gm = rr.GM;
        gm.isPlayerInvincible = true;
        gm.spawnElements = Array.Empty<RRSpawnElement>();
        Assert.True(rr.Host.RunUntil(() => gm.currentEnemiesSpawnCount == 5, 15f));
        Assert.Equal(1, gm.currentZone);
        Assert.True(rr.Host.RunUntil(() => gm.currentEnemiesSpawnCount == 6, 3f));
        Assert.Equal(2, gm.currentZone);
        Assert.Equal(1000, gm.currentPointsPerEnemyKill);
        var zoneWord = Engine.Objects.GameObject.FindObjectOfType<RRCallouts>()!.zone!;
        Assert.True(zoneWord.isShowing);
        Assert.Equal("ZONE 2!", zoneWord.label!.text);
    }

    [Theory]
    [InlineData(Lane.Right, -5.5f)]
    // Measured from the right lane's spawn point: a left-lane animal is 2 units across it already.
    [InlineData(Lane.Left, -5.27492f)]
    public void An_untouched_animal_gives_the_pass_bonus_9_units_from_the_right_spawn_point_and_is_pooled_at_15(Lane lane, float bonusY)
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        rr.QuietRiver();
        rr.PutPlayerIn(RRGameManager.GetOtherLane(lane));
        var animal = rr.Spawn(ElementType.EnemyStatic, lane);
        int points = rr.Points;
        float y = 0f;
        Assert.True(rr.Host.RunUntil(() => { y = animal.transform.position.Y; return rr.GM.currentComboPoints > 0; }, 5f));
        Assert.Equal(RRGameManager.COMBO_POINTS, rr.GM.currentComboPoints);
        // The bonus is judged before the frame's step downstream, which is already taken when the test looks.
        float step = rr.GM.gameSpeed * RRFixture.Step;
        Assert.InRange(y, bonusY - 2f * step - 1e-3f, bonusY - step + 1e-3f);
        Assert.Equal(RRGameManager.COMBO_POINTS, rr.Points - points - SurvivalSince(rr, points));

        Assert.True(rr.Host.RunUntil(() => !animal.gameObject.activeSelf, 5f), "the animal was never pooled");
        Assert.Equal(RRGameManager.COMBO_POINTS, rr.GM.currentComboPoints);
        Assert.Equal(new Vector3(lane == Lane.Right ? 1f : -1f, 3.5f, animal.transform.position.Z), animal.transform.position);
    }

    /// <summary>The survival points earned since a point total (multiples of 500).</summary>
    private static int SurvivalSince(RRFixture rr, int before) => (rr.Points - before) / RRGameManager.POINTS_PER_SECOND * RRGameManager.POINTS_PER_SECOND;

    [Fact]
    public void A_lane_changer_crosses_once_in_a_tenth_of_a_second_at_4_5_units_and_floats_on_in_the_other_lane()
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        rr.QuietRiver();
        // The character is out of the way for this one.
        rr.Player.transform.position = new Vector3(10f, -2.8f, -1f);
        var changer = rr.Spawn(ElementType.EnemyLaneChanger, Lane.Right);
        Assert.True(rr.Host.RunUntil(() => changer.hasSwitchedLane, 5f));
        float startY = changer.transform.position.Y;
        Assert.InRange(3.5f - startY, 4.5f, 4.5f + rr.GM.gameSpeed * RRFixture.Step + 1e-3f);
        // Heading for the left lane (negative x), its wake turns to +90°.
        Assert.Equal(RRSpawnElement.Z_ROTATION, changer.trailEffect!.localRotation);
        int frames = 0;
        while (changer.transform.position.X > -1f + 1e-4f && frames < 30) { rr.Host.Step(); frames++; }
        // Six frames of 1/60 s: the one it began in and five more.
        Assert.Equal(5, frames);
        Assert.Equal(startY, changer.transform.position.Y, 4);
        Assert.Equal(0f, changer.trailEffect.localRotation);
        rr.Host.Run(0.5f);
        Assert.Equal(-1f, changer.transform.position.X, 4);
        Assert.True(changer.transform.position.Y < startY - 1f, "it floats on downstream");
    }

    [Fact]
    public void Power_ups_not_taken_give_nothing_and_go_back_to_the_pool_at_15_units()
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        rr.QuietRiver();
        rr.PutPlayerIn(Lane.Left);
        var watch = rr.Spawn(ElementType.GoldWatch, Lane.Right);
        var ring = rr.Spawn(ElementType.PlayerAttackRing, Lane.Right, y: 2.5f);
        float clock = rr.GM.gameTimeElapsed;
        Assert.True(rr.Host.RunUntil(() => !watch.gameObject.activeSelf && !ring.gameObject.activeSelf, 8f));
        Assert.False(rr.GM.isPlayerAttackRingActive);
        Assert.Equal(0, rr.GM.currentComboPoints);
        Assert.True(rr.GM.gameTimeElapsed > clock, "no time was given back");
    }
}
