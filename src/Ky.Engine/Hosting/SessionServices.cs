using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Physics;
using Ky.Engine.Platform;
using Ky.Engine.Tasks;

namespace Ky.Engine.Hosting;

/// <summary>
/// The one place for process-wide state that lives as long as a session: every type that keeps such state in
/// static fields registers here with a reset that leaves it as a new session finds it. A host's start and its
/// end run every reset, the engine's own first in a fixed order, then the others in the order they registered.
/// </summary>
public static class SessionServices
{
    static readonly Lock s_lock = new();

    // The engine's own, in the order they reset: the application's facts first, since later resets read them.
    static readonly List<(Type Owner, Action Reset)> s_services =
    [
        (typeof(Application), Application.Reset),
        (typeof(Screen), Screen.Reset),
        (typeof(SystemInfo), SystemInfo.Reset),
        (typeof(StoredSettings), StoredSettings.Reset),
        (typeof(MainThreadDispatcher), MainThreadDispatcher.Reset),
        (typeof(Core.Random), Core.Random.Reseed),
        (typeof(Time), Time.Reset),
        (typeof(InputSystem.InputInjector), InputSystem.InputInjector.Clear),
        (typeof(InputSystem.Input), InputSystem.Input.Reset),
        (typeof(Destruction), Destruction.Reset),
        (typeof(Resources), Resources.Reset),
        (typeof(AssetBundle), AssetBundle.Reset),
        (typeof(Shader), Shader.Reset),
        (typeof(CoroutineScheduler), CoroutineScheduler.Reset),
        (typeof(BehaviourRegistry), BehaviourRegistry.Reset),
        (typeof(PhysicsWorld), PhysicsWorld.Reset),
        (typeof(Physics.Physics), Physics.Physics.Reset),
        (typeof(Physics2D), Physics2D.Reset),
        (typeof(SceneManager), SceneManager.Reset),
        (typeof(Net.Network), Net.Network.Reset),
        (typeof(Rendering.Camera), Rendering.Camera.Reset),
        (typeof(Rendering.Renderer), Rendering.Renderer.Reset),
        (typeof(Rendering.RenderList), Rendering.RenderList.Reset),
        (typeof(Rendering.ScreenCapture), Rendering.ScreenCapture.Reset),
        (typeof(UI.CanvasUpdater), UI.CanvasUpdater.Reset),
        (typeof(UI.LayoutRebuilder), UI.LayoutRebuilder.Reset),
        (typeof(UI.EventSystem), UI.EventSystem.Reset),
        (typeof(UI.BaseRaycaster), UI.BaseRaycaster.Reset),
        (typeof(Audio.AudioPlayback), Audio.AudioPlayback.Reset),
        (typeof(Audio.AudioListener), Audio.AudioListener.Reset),
    ];

    /// <summary>
    /// Adds <paramref name="owner"/>'s state to every session: <paramref name="reset"/> runs at each host's start
    /// and end, on the main thread, after the resets registered before it. The owner answers for every static
    /// field of its own and of the types nested in it. Any thread; a type registers once.
    /// </summary>
    /// <exception cref="InvalidOperationException"><paramref name="owner"/> is registered already.</exception>
    public static void Register(Type owner, Action reset)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_lock)
        {
            if (s_services.Exists(s => s.Owner == owner))
                throw new InvalidOperationException($"{owner.FullName} is registered with {nameof(SessionServices)} already.");
            s_services.Add((owner, reset));
        }
    }

    /// <summary>The registered owners, in the order they reset.</summary>
    public static IReadOnlyList<Type> Owners
    {
        get
        {
            lock (s_lock)
                return s_services.ConvertAll(s => s.Owner);
        }
    }

    /// <summary>Runs every reset in order; one that fails is logged and the others still run.</summary>
    internal static void ResetAll()
    {
        (Type Owner, Action Reset)[] services;
        lock (s_lock)
            services = [.. s_services];
        foreach (var (owner, reset) in services)
        {
            try
            {
                reset();
            }
            catch (Exception e)
            {
                Log.Error($"The session state of {owner.FullName} could not be reset: {e.Message}");
            }
        }
    }
}
