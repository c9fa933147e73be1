using Quillora.Platform.Scenes;

namespace Quillora.Platform.Tweens;

/// <summary>Advances every running tween once a frame.</summary>
public sealed class TweenRunner
{
    internal void Advance(float deltaSeconds) { _ = deltaSeconds; }

    internal void KillAll(GameObject target) { _ = target; }
}
