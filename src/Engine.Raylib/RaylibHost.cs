namespace Lintora.Engine.Raylib;

/// <summary>Runs a world in a native window.</summary>
public static class RaylibHost
{
}
