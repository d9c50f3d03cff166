namespace Engine;

/// <summary>Lays out root canvases and layout groups once per frame.</summary>
internal static class LayoutSystem
{
    internal static void Run(Scene scene)
    {
    }
}
