using Quorvalen.Engine;
using Quorvalen.Game.Ads;

namespace Quorvalen.Game.Scenes;

/// <summary>The advertising controller's object, put first into every scene so that it exists before any scene's controllers start.</summary>
public static class AdControllerObject
{
    public static AdManager Create(GameRuntime runtime) => new GameObject(runtime, "AdManager").AddComponent<AdManager>();
}
