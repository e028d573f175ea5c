/*
 * Checks that a SkeletonAnimation poses its bones, swaps slot attachments and turns the result
 * into a mesh. NewData describes a two-bone hero with two attachments and one animation, and
 * NewSkeleton puts it on an object. The tests change the skeleton or its animation state, step the
 * host so that the mesh follows, and read the vertices back. The last test examines the validation
 * of the data alone.
 */
using Ky.Engine.Animation;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Animation;

public sealed class SkeletonAnimationTests : EngineFixture
{
    Texture2D? m_texture;

    Sprite NewSprite(string name, float x)
    {
        // Both sprites share one 4 × 2 page within a test: the sword takes the left half and the
        // stick the right.
        m_texture ??= new Texture2D(4, 2) { name = "page" };
        var sprite = Sprite.Create(m_texture, new Rect(x, 0f, 2f, 2f), new Vector2(1f, 1f), pixelsPerUnit: 1f);
        sprite.name = name;
        return sprite;
    }

    // A root bone with an arm 2 units to its right; the arm's slot shows a 2 × 2 "sword", which it can swap for a
    // "stick". "swing" turns the arm 0 → 90 degrees over 1 s and shows the stick from 0.5 s.
    SkeletonData NewData()
    {
        var data = ScriptableObject.CreateInstance<SkeletonData>();
        data.name = "hero";
        // A parent has to stand before its children in this list, or Problems reports it.
        data.bones = [new BoneData { name = "root" }, new BoneData { name = "arm", parent = "root", x = 2f }];
        data.slots = [new SlotData { name = "hand", bone = "arm", attachment = "sword" }];
        // The sword gives no size and is drawn at its sprite's 2 × 2, while the stick's 1 × 1
        // overrides the same sprite size.
        data.attachments =
        [
            new RegionAttachmentData { slot = "hand", name = "sword", sprite = NewSprite("sword", 0f) },
            new RegionAttachmentData { slot = "hand", name = "stick", sprite = NewSprite("stick", 2f), width = 1f, height = 1f },
        ];
        data.animations =
        [
            new SkeletonAnimationData
            {
                name = "swing", duration = 1f,
                bones = [new BoneTimeline { bone = "arm", property = "rotation", keys = [new(0f, 0f), new(1f, 90f)] }],
                attachments = [new AttachmentTimeline { slot = "hand", keys = [new AttachmentKey { time = 0.5f, name = "stick" }] }],
            },
        ];
        return data;
    }

    SkeletonAnimation NewSkeleton(string animation = "", bool loop = true)
    {
        var go = new GameObject("Hero");
        // The data and animation are set while the object is inactive, so they are in place when
        // the component is enabled.
        go.SetActive(false);
        var skeleton = go.AddComponent<SkeletonAnimation>();
        (skeleton.skeletonDataAsset, skeleton.animationName, skeleton.loop) = (NewData(), animation, loop);
        go.SetActive(true);
        return skeleton;
    }

    static Vector3[] Vertices(SkeletonAnimation skeleton) => skeleton.GetComponent<MeshFilter>()!.sharedMesh!.vertices;

    [Fact]
    public void TheSetupPoseDrawsEachSlotsAttachmentAsAQuadOnItsBoneWithItsSpritesTexture()
    {
        var skeleton = NewSkeleton();

        var vertices = Vertices(skeleton);

        // The arm sits at x = 2 and the sword reaches 1 unit each way, so x runs from 1 to 3 and y
        // from -1 to 1. The corners go bottom left, top left, top right, bottom right.
        Assert.Equal([new(1f, -1f, 0f), new(1f, 1f, 0f), new(3f, 1f, 0f), new(3f, -1f, 0f)], vertices);
        Assert.Same(skeleton.skeleton!.data.attachments[0].sprite!.texture, skeleton.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture);
    }

    [Fact]
    public void SwappingASlotsAttachmentChangesWhatIsDrawnAndAnUnknownOneChangesNothing()
    {
        var skeleton = NewSkeleton();
        var slot = skeleton.skeleton!.FindSlot("hand")!;

        slot.attachment = skeleton.skeleton.GetAttachment("hand", "stick");
        // The mesh is brought up to date by the frame, so a step has to come between the swap and
        // reading the vertices.
        Host.Step(0.1f);

        Assert.Equal("stick", slot.attachment!.name);
        Assert.Equal([new(1.5f, -0.5f, 0f), new(1.5f, 0.5f, 0f), new(2.5f, 0.5f, 0f), new(2.5f, -0.5f, 0f)], Vertices(skeleton));
        var stickUv = skeleton.GetComponent<MeshFilter>()!.sharedMesh!.uv;
        // The stick starts at pixel 2 of a page 4 wide, so its left edge has u = 2 / 4.
        Assert.Equal(0.5f, stickUv[0].x);
        // An unknown name returns false and leaves the slot as it was, whereas null is a valid
        // request that empties the slot and leaves no vertices.
        Assert.False(skeleton.skeleton.SetAttachment("hand", "axe"));
        Assert.Equal("stick", slot.attachment!.name);
        Assert.True(skeleton.skeleton.SetAttachment("hand", null));
        Host.Step(0.1f);
        Assert.Empty(Vertices(skeleton));
    }

    [Fact]
    public void AnAnimationTurnsItsBoneAndSwapsTheAttachmentAtItsKeyAndTheSetupPoseComesBack()
    {
        var skeleton = NewSkeleton("swing", loop: false);

        // Three steps reach 0.75 s: the arm has turned 0.75 × 90 = 67.5 degrees, and the stick's
        // key at 0.5 s has passed.
        for (var i = 0; i < 3; i++)
            Host.Step(0.25f);

        var arm = skeleton.skeleton!.FindBone("arm")!;
        Assert.Equal(67.5f, arm.rotation, 1e-3f);
        // The root is not rotated, so the arm's world rotation equals its local one.
        Assert.Equal(67.5f, arm.worldRotation, 1e-3f);
        Assert.Equal("stick", skeleton.skeleton.FindSlot("hand")!.attachment!.name);
        Assert.Equal("swing", skeleton.AnimationName);

        // The reset covers bones and slots together and shows at once, without a step.
        skeleton.skeleton.SetToSetupPose();
        Assert.Equal(0f, arm.rotation);
        Assert.Equal("sword", skeleton.skeleton.FindSlot("hand")!.attachment!.name);
    }

    [Fact]
    public void TheStatesTimeScaleSpeedsTrackTimeAndAnEndedAnimationHoldsItsLastPose()
    {
        var skeleton = NewSkeleton("swing", loop: false);
        skeleton.state!.timeScale = 2f;

        // Four steps of 0.25 s at double speed make 2 s. The track time runs on past the 1 s
        // duration, while the bone stays at its last key.
        for (var i = 0; i < 4; i++)
            Host.Step(0.25f);

        var entry = skeleton.state.GetCurrent(0)!;
        Assert.Equal(2f, entry.trackTime, 1e-4f);
        Assert.True(entry.isComplete);
        Assert.Equal(90f, skeleton.skeleton!.FindBone("arm")!.rotation, 1e-3f);
    }

    [Fact]
    public void DataNamesItsProblems()
    {
        var data = NewData();
        // Each edit breaks one reference, a parent bone and an attachment name, so exactly two
        // problems are due. NewData builds new objects on each call, which leaves the check at the
        // end unaffected.
        data.bones[1].parent = "spine";
        data.animations[0].attachments[0].keys[0].name = "axe";

        var problems = data.Problems();

        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.Contains("its parent 'spine' is not a bone given before it"));
        Assert.Contains(problems, p => p.Contains("'axe' is not an attachment of the slot"));
        Assert.Empty(NewData().Problems());
    }
}
