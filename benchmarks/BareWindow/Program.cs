using System.Numerics;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// The yardstick for the desktop figures: a bare Raylib-cs window of the app's size, a circle and a text redrawn at
/// 60 frames a second, no multisampling. Prints "first frame" once its first frame is on the screen.
/// </summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static void Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "Bare");
        Raylib.SetTargetFPS(60);
        bool first = true;
        int frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            frame++;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(18, 19, 22, 255));
            float x = 270f + (100f * MathF.Sin(frame * 0.05f));
            Raylib.DrawCircleV(new Vector2(x, 480f), 60f, new Color(255, 160, 70, 255));
            Raylib.DrawText("120 BPM", 200, 600, 40, Color.White);
            Raylib.EndDrawing();
            if (first)
            {
                first = false;
                Console.Out.WriteLine("first frame");
                Console.Out.Flush();
            }
        }
        Raylib.CloseWindow();
    }
}
