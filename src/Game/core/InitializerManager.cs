using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>The first scene's only job: open the login scene.</summary>
public sealed class InitializerManager : Component
{
    protected override void OnStart() => Scenes.Login.Load(loadAsync: false, hasLoading: false);
}
