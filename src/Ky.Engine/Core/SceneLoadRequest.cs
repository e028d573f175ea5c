using Ky.Engine.Tasks;

namespace Ky.Engine.Core;

/// <summary>A pending scene load; done once the scene has been built.</summary>
internal sealed class SceneLoadRequest : AsyncOperation
{
    internal SceneLoadRequest(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    internal string SceneName { get; }

    internal LoadSceneMode Mode { get; }

    internal void Finish() => Complete();
}
