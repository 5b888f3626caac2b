using System.Diagnostics;
using Raylib_cs;

// Opens the same window the game opens, draws one frame and says when it was shown.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.RayWhite);
Raylib.EndDrawing();
Console.WriteLine($"First frame after {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms.");
Raylib.CloseWindow();
