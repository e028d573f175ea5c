/*
 * Runs one Lua script against real UI, skeleton and particle components, to check that the bound
 * types work together from Lua. The scene is built first, then bound and handed over as globals,
 * after which the script changes it and starts an effect. Frames are stepped until the effect has
 * ended, and the results are read back from the components and from the same Lua state.
 */
using Ky.Engine.Animation;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Effects;
using Ky.Engine.UI;
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Scripting.Binding;
using Ky.UI;

namespace Ky.Client.Tests.LuaBridge;

public sealed class EffectsFromLuaTests : IDisposable
{
    readonly ClientSession m_session = new();

    public void Dispose() => m_session.Dispose();

    [Fact]
    public void LuaGreysAButtonSwapsASlotsAttachmentAndHearsAnEffectEnd()
    {
        var button = new GameObject("Button", typeof(RectTransform)).AddComponent<Image>();
        var data = ScriptableObject.CreateInstance<SkeletonData>();
        data.bones = [new BoneData { name = "root" }];
        data.slots = [new SlotData { name = "hat", bone = "root", attachment = "cap" }];
        data.attachments = [new RegionAttachmentData { slot = "hat", name = "cap" }, new RegionAttachmentData { slot = "hat", name = "crown" }];
        var hero = new GameObject("Hero");
        // The object stays inactive while it is put together, so the skeleton component first
        // becomes active with its data already assigned. The effect object below is built in the
        // same way.
        hero.SetActive(false);
        hero.AddComponent<SkeletonAnimation>().skeletonDataAsset = data;
        hero.SetActive(true);
        var effectObject = new GameObject("Effect");
        effectObject.SetActive(false);
        effectObject.AddComponent<ParticleSystem>().playOnAwake = false;
        var effect = effectObject.AddComponent<EffectController>();
        effect.autoRemove = false;
        effectObject.SetActive(true);
        using var lua = new LuaState();
        lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);
        lua.SetGlobal("button", button);
        lua.SetGlobal("hero", hero.GetComponent<SkeletonAnimation>());
        lua.SetGlobal("effect", effect);

        lua.DoString("""
            GameUtil.SetGray(button, true)
            local skeleton = hero.skeleton
            GameUtil.ResetRegionAttachment(skeleton:FindSlot("hat"), skeleton:GetAttachment("hat", "crown"))
            ended = 0
            effect.onEffectEnd = function() ended = ended + 1 end
            effect:Play()
            """, "effects-test");
        // Fifteen frames of 0.1 s give the effect 1.5 s of game time to end and call the Lua
        // handler.
        for (var i = 0; i < 15; i++)
            m_session.Host.Step(0.1f);

        Assert.True(button.GetComponent<UIButton>()!.isGray);
        Assert.Equal(3, button.material.GetInt("_type"));
        // The slot started with "cap", so "crown" can come only from the script.
        Assert.Equal("crown", hero.GetComponent<SkeletonAnimation>()!.skeleton!.FindSlot("hat")!.attachment!.name);
        // The counter shows that the handler ran exactly once; Lua integers arrive as long, hence
        // 1L.
        Assert.Equal(1L, lua.DoString("return ended", "ended")[0]);
    }
}
