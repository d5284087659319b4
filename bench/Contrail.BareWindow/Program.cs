using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The start-up benchmark's yardstick: a bare Raylib-cs window the size of the game's, opened with the game's
// window flags, presenting one cleared frame; prints the milliseconds from the process's start, as the game's
// --bench does, and closes.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
using var self = Process.GetCurrentProcess();
var ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
Raylib.CloseWindow();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"startupMs\": {ms:F0}}}"));
return 0;
