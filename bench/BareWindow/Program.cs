using Raylib_cs;

// `BareWindow [FRAMES]`: a 540x960 window opened with the game's window flags, cleared FRAMES times (default 3), closed.
int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 3;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "empty");
if (!Raylib.IsWindowReady()) return 1;
Raylib.SetTargetFPS(60);
for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
return 0;
