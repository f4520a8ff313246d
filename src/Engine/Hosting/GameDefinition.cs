using Engine.Core;
using Engine.Scene;

namespace Engine.Hosting;

/// <summary>What a host runs: the build list (index 0 is the main scene) and the set-up done before it loads.</summary>
public sealed record GameDefinition(IReadOnlyList<SceneDefinition> BuildList, Action<EngineRuntime>? Configure = null)
{
    /// <summary>An engine with this build list, configured; a set-up that fails lets go of the data folder again.</summary>
    public EngineRuntime Start(EngineOptions options)
    {
        var runtime = new EngineRuntime(options);
        try
        {
            runtime.Scenes.SetBuildList(BuildList);
            Configure?.Invoke(runtime);
            return runtime;
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
    }
}
