using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Desktop.Demo;

/// <summary>Logs a press on its object, so a test can see a click reach the disc under it.</summary>
public sealed class PressLogger : Component
{
    protected internal override void OnPointerPress() => Runtime.Log.Info($"pressed {SceneObject.Name}");
}
