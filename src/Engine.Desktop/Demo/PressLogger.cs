using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Desktop.Demo;

/// <summary>Logs a press on its object and its release, so a test can see a click or a drag reach the disc under it.</summary>
public sealed class PressLogger : Component
{
    protected internal override void OnPointerPress() => Runtime.Log.Info($"pressed {SceneObject.Name}");

    protected internal override void OnPointerRelease() => Runtime.Log.Info($"released {SceneObject.Name}");
}
