namespace TableFlick.Engine.Desktop;

/// <summary>The window could not be opened: no display, or no usable graphics.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
