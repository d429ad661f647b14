/*
 * Builds a character rig in a headless host and judges its animator by results: the name of the
 * current clip, the sprites shown by the eyes and the height of a hand. Live prepares host, rig
 * and animator and takes one step, so a test starts from a rig that has had a frame. Triggers set
 * afterwards take effect as the host is stepped or run.
 */
using TavroParty.Costumes;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Rendering;

namespace TavroParty.Tests.Costumes;

public sealed class RigAnimationTests
{
    private static (HeadlessHost host, CostumeController rig, Animator animator) Live(int gender)
    {
        var host = new HeadlessHost(1);
        var rig = CharacterRigBuilder.Build(CostumeArtFixture.Art, CostumeArtFixture.NewLibrary(), gender);
        host.Step();
        return (host, rig, rig.GetComponent<Animator>()!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_reaction_plays_and_returns_to_the_breathing_idle(int gender)
    {
        var (host, _, animator) = Live(gender);
        foreach (var clip in CharacterAnimations.ClipNames) Assert.True(animator.HasClip(clip), clip);
        foreach (var trigger in new[] { "EatingRight", "EatingLeft", "Angry", "Happy", "JumpShortLeft", "JumpLongRight", "Drowning", "SwipeLeft", "SwipeRight", "Hit", "Wave" })
        {
            animator.SetTrigger(trigger);
            host.Step(2);
            Assert.Equal(trigger, animator.currentClipName);
            // Three seconds must outlast each reaction, since the next trigger is set on the same
            // animator and expects to start from the idle.
            host.Run(3f);
            Assert.Equal("Idle", animator.currentClipName);
        }
    }

    [Fact]
    public void The_idle_blinks_and_the_pieces_follow_the_bones()
    {
        var (host, rig, animator) = Live(1);
        var eyes = rig.transform.Find(RigBlueprint.RootName + "/" + RigBlueprint.EyesPath)!.gameObject.GetComponent<CostumeSpriteRenderer>()!;
        var open = eyes.sprite;
        var seen = new HashSet<Sprite?>();
        // The set keeps distinct sprites, so one sprite besides the open eyes is enough to prove a
        // blink.
        for (int i = 0; i < 200; i++) { host.Step(); seen.Add(eyes.sprite); }
        Assert.Contains(open, seen);
        Assert.True(seen.Count >= 2, "the eyes never closed during three seconds of idle");

        var hand = rig.transform.Find(RigBlueprint.RootName + "/c0_default/c0_2torso/c0_2torso_Arms/Hand_R")!;
        float restY = hand.position.Y;
        animator.SetTrigger("Wave");
        host.Run(0.5f);
        Assert.True(hand.position.Y > restY + 0.5f, $"the waving hand stayed at {hand.position.Y} (rest {restY})");
    }
}
