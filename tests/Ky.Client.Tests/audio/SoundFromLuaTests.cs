/*
 * Runs Lua chunks against the same static sound API and touch component that C# callers use, to
 * check that the bindings carry chained calls, properties and handlers across. The constructor
 * starts the stage first and then binds the engine's and the client's types into a fresh Lua
 * state. Run returns a chunk's results as objects, and the tests step the stage between chunks to
 * let loads and input take effect.
 */
using Ky.Audio;
using Ky.Engine.Core;
using Ky.Engine.InputSystem;
using Ky.Engine.Platform;
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Scripting.Binding;

namespace Ky.Client.Tests.Audio;

/// <summary>The sound manager and the touch component as the game's Lua uses them.</summary>
public sealed class SoundFromLuaTests : IClassFixture<SoundContent>, IDisposable
{
    readonly SoundStage m_stage;
    readonly LuaState m_lua = new();

    public SoundFromLuaTests(SoundContent content)
    {
        m_stage = new SoundStage(content.PackageFolder);
        m_lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);
    }

    public void Dispose()
    {
        m_lua.Dispose();
        m_stage.Dispose();
    }

    object?[] Run(string code) => m_lua.DoString(code, "sound-test");

    [Fact]
    public void LuaPlaysChainsAndStopsASoundAndSwitchesTheMusic()
    {
        m_stage.Manager();

        var results = Run("""
            SoundManager.SetSoundVolume(0.8)
            local sound = SoundManager.PlaySound("sounds/click.u3d", "click"):SetVolume(0.5):SetLooped(true):Set3D(false)
            SoundManager.PlayMusic("calm")
            local refused = SoundManager.PlaySound("")
            return sound.IsValid, sound.Source.volume, sound.Source.loop, sound:GetVolume(), refused.IsValid,
                SoundManager.GetSoundVolume(), SoundManager.IsValid(), SoundManager.Instance:GetSettings().MusicFadeTime
            """);

        // The heard volume is 0.5 * 0.8 = 0.4, while GetVolume still gives the sound's own 0.5.
        // Rounding hides the error of floats widened to Lua's doubles.
        Assert.Equal<object?>([true, 0.4, true, 0.5, false, 0.8, true, 1.0], results.Select(r => r is double d ? Math.Round(d, 4) : r));
        var manager = SoundManager.Instance!;
        m_stage.StepUntil(() => manager.Music is not null);
        Run("""
            SoundManager.StopMusic()
            SoundManager.Instance:Stop(SoundManager.PlaySound("click"))
            """);
        // A stopped track leaves Music at once but stays in the fading list until its fade ends.
        Assert.Null(manager.Music);
        Assert.Single(manager.MusicFadingsOut);
        Assert.False(manager.Sounds[^1].Source!.isPlaying);
    }

    [Fact]
    public void LuaHandlersHearTheTouchGestures()
    {
        Screen.SetResolution(1080, 1920);
        Run("""
            events = {}
            local input = KyTouchInput.Get(GameObject.New("map"))
            input:SetRetrictArea(ScreenArea.Left)
            input.touchInputDownEventHandler = function(pos) events[#events + 1] = "down " .. pos.x end
            input.touchInputUpEventHandler = function(pos) events[#events + 1] = "up " .. pos.x end
            input.checkGUIHandler = function(pos) return pos.y > 1800 end
            """);

        // At y 1900 checkGUIHandler answers true, so neither this touch's down nor its up is
        // heard. The second touch, at y 100 and x 200 of 1080, passes both filters.
        InputInjector.BeginTouch(0, new Vector2(100, 1900));
        m_stage.Step();
        InputInjector.EndTouch(0);
        m_stage.Step();
        InputInjector.BeginTouch(0, new Vector2(200, 100));
        m_stage.Step();
        InputInjector.EndTouch(0);
        m_stage.Step();

        Assert.Equal<object?>(["down 200.0", "up 200.0"], Run("return table.unpack(events)"));
    }
}
