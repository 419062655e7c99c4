using TableFlick.Engine.Hosting;

namespace TableFlick.Game.Tests.Support;

public static class Typing
{
    /// <summary>Types <paramref name="text"/> in one frame, as the window hands over the characters of a frame.</summary>
    public static void Type(this HeadlessHost host, string text)
    {
        foreach (var c in text)
        {
            host.Runtime.Input.AddTypedChar(c);
        }

        host.RunFrame();
    }
}
