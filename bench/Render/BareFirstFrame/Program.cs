using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// Opens a window like the engine does, draws a plane and three shapes once and quits.
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow);
InitWindow(540, 960, "Driftwell");
SetTargetFPS(60);
var camera = new Camera3D(new Vector3(0, 10, 8), new Vector3(0, 0, -4), Vector3.UnitY, 60f, CameraProjection.Perspective);
BeginDrawing();
ClearBackground(new Color(48, 112, 158, 255));
BeginMode3D(camera);
DrawPlane(Vector3.Zero, new Vector2(16, 24), new Color(26, 89, 153, 255));
DrawCube(new Vector3(-3, 0.5f, -3), 1, 1, 1, new Color(217, 64, 51, 255));
DrawSphere(new Vector3(0, 0.5f, -3), 0.5f, new Color(217, 64, 51, 255));
DrawCylinder(new Vector3(3, 0, -3), 0.5f, 0.5f, 1, 12, new Color(217, 64, 51, 255));
EndMode3D();
EndDrawing();
CloseWindow();
