/*
 * Times a generated showcase herd through the engine's renderer, then draws the same parts with
 * bare Raylib calls and prints the ratio of the medians. Run hands EngineFrame to Measure, copies
 * the instances of the last engine frame into its own arrays, and hands PlainFrame to the same
 * Measure. That order matters, because the plain loop is built from what the engine frame left in
 * the scene renderer. Neither frame method ends its drawing: Measure does so inside the timing,
 * Shot only after reading the picture. On Linux without DISPLAY, Run starts itself again under
 * Xvfb.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Silverback.Desktop.Rendering;
using Silverback.Desktop.Showcase;
using Silverback.Platform.Engine;

namespace Silverback.Bench;

/// <summary>
/// Frame times of the showcase grown to a few thousand parts at 1280x720, measured the whole
/// frame through (tick, pose, draw, UI, swap), beside a plain Raylib loop that draws the very
/// same primitives one DrawMesh each with Raylib's default material, in the same window.
/// The last line is <c>render ratio: X</c>, our median frame over the plain loop's.
/// </summary>
internal static class RenderBench
{
    private const int Width = 1280, Height = 720;

    public static int Run(string[] args)
    {
        int herd = Arg(args, "--herd", 350);
        int frames = Arg(args, "--frames", 300);
        int warmup = Arg(args, "--warmup", 60);
        string? outDir = ArgText(args, "--out");

        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
            return RunUnderXvfb(args);

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "Silverback render bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("render: could not open a window");
            return 3;
        }
        Raylib.SetTargetFPS(0);
        try
        {
            var rt = new Runtime().MakeCurrent();
            rt.Screen.width = Width;
            rt.Screen.height = Height;
            // Seeded before the scene is built, so random draws made while building it start from
            // the same state in every run.
            rt.Random.Seed(1);
            rt.Scenes.Register(0, "Showcase", r => ShowcaseScene.Build(r, herd));
            rt.Scenes.LoadSceneNow(0);

            using var fonts = new Fonts();
            fonts.Load(Console.Error);
            using var scene = new SceneRenderer();

            var ui = new UIRenderer(fonts);

            var split = new Stopwatch();
            double tickMs = 0, submitMs = 0, poseMs = 0, instMs = 0;
            int split_n = 0;
            void EngineFrame()
            {
                // The stopwatch restarts once per frame and is read twice, so submitMs includes
                // the tick as well as the drawing. A tick of 2 ms and drawing of 3 ms add 2 to
                // tickMs and 5 to submitMs.
                split.Restart();
                rt.Tick(1f / 60f);
                tickMs += split.Elapsed.TotalMilliseconds;
                // Counts warm-up calls too, as the sums do, so the printed averages cover more
                // frames than the medians: 360 against 300 with the defaults.
                split_n++;
                Raylib.BeginDrawing();
                scene.DrawSky(rt);
                scene.Draw(rt);
                ui.Draw(rt);
                submitMs += split.Elapsed.TotalMilliseconds;
                poseMs += scene.PoseMs;
                instMs += scene.PartDrawMs;
            }

            var ours = Measure(EngineFrame, warmup, frames, out long allocated);
            // Read now, while the counters still describe the last measured frame.
            int parts = scene.PartsDrawn, calls = scene.DrawCalls;

            // the plain loop: the parts of the last frame, as they stand, one call each
            var prims = new List<(int Kind, Matrix4x4 Transform)>();
            scene.CopyLastInstances(prims);
            // The scene must have a rendering camera. Its position, target and up vector all go
            // through RlMath.Mirror, so the plain loop looks at the mirrored part transforms from
            // the matching side.
            var cam = Silverback.Platform.Engine.Camera.Rendering(rt)!;
            var p = cam.transform.position;
            var rlCam = new Camera3D(RlMath.Mirror(p), RlMath.Mirror(p + cam.transform.forward), RlMath.Mirror(cam.transform.up), cam.fieldOfView, CameraProjection.Perspective);
            var material = Raylib.LoadMaterialDefault();
            var transforms = new Matrix4x4[prims.Count];
            var colours = new Raylib_cs.Color[prims.Count];
            for (int i = 0; i < prims.Count; i++)
            {
                var m = prims[i].Transform;
                // The instance matrix carries the part's colour in M41 to M43 as fractions of one:
                // 0.5 becomes byte 127. Once the colour is taken out, the row is set back to 0, 0,
                // 0, 1, because DrawMesh needs an ordinary transform there.
                colours[i] = new Raylib_cs.Color((byte)(m.M41 * 255), (byte)(m.M42 * 255), (byte)(m.M43 * 255), (byte)255);
                m.M41 = m.M42 = m.M43 = 0f;
                m.M44 = 1f;
                transforms[i] = m;
            }
            // the ground in the library's own layout, for its plain shader
            var terrains = scene.TerrainMeshes().Select(PlainCopy).ToList();
            // Kind is used as an index into this array, so the kinds in prims must lie between 0
            // and 3.
            var meshes = new Mesh[4];
            for (int k = 0; k < meshes.Length; k++) meshes[k] = SceneRenderer.CreateUnit(k);

            unsafe void PlainFrame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                Raylib.BeginMode3D(rlCam);
                // The part loop leaves the last part's colour in the shared material. White undoes
                // that, so the ground shows its own vertex colours untinted.
                material.Maps[0].Color = Raylib_cs.Color.White;
                for (int i = 0; i < terrains.Count; i++) Raylib.DrawMesh(terrains[i], material, Matrix4x4.Identity);
                for (int i = 0; i < transforms.Length; i++)
                {
                    material.Maps[0].Color = colours[i];
                    Raylib.DrawMesh(meshes[prims[i].Kind], material, transforms[i]);
                }
                Raylib.EndMode3D();
            }

            var plain = Measure(PlainFrame, warmup, frames, out _);

            // one look at each, outside the timings, only where asked
            if (outDir != null)
            {
                Directory.CreateDirectory(outDir);
                Shot(EngineFrame, Path.Combine(outDir, "render-engine.png"));
                Shot(PlainFrame, Path.Combine(outDir, "render-plain.png"));
            }

            // These meshes were uploaded by hand and have no using to free them, so they are
            // unloaded while the window is still open.
            for (int k = 0; k < meshes.Length; k++) Raylib.UnloadMesh(meshes[k]);
            foreach (var t in terrains) Raylib.UnloadMesh(t);
            Console.WriteLine($"render: {parts} parts, {Width}x{Height}, {frames} frames each after {warmup} warm-up frames");
            Console.WriteLine($"engine  median {ours.Median:0.00} ms  p95 {ours.P95:0.00} ms  ({calls} draw calls, whole frame incl. tick and UI)");
            Console.WriteLine($"engine  allocates {allocated} bytes per frame in steady state");
            Console.WriteLine($"engine  per frame: tick {tickMs / split_n:0.00} ms, pose {poseMs / split_n:0.00} ms, instanced part draws {instMs / split_n:0.00} ms, tick+pose+submit {submitMs / split_n:0.00} ms, the rest is the GPU and the swap");
            Console.WriteLine($"plain   median {plain.Median:0.00} ms  p95 {plain.P95:0.00} ms  ({transforms.Length + terrains.Count} draw calls: one DrawMesh per part, full-detail meshes, Raylib's unlit default shader)");
            Console.WriteLine($"render ratio: {ours.Median / plain.Median:0.00}");
            return 0;
        }
        finally
        {
            Runtime.ClearCurrent();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Runs the warm-up frames untimed, then times each frame together with its EndDrawing, so the
    /// swap counts. It needs at least one frame. With 300 frames the sorted times are read at index
    /// 150 for the median and 285 for the 95th percentile.
    /// </summary>
    private static (double Median, double P95) Measure(Action frame, int warmup, int frames, out long allocatedPerFrame)
    {
        for (int i = 0; i < warmup; i++)
        {
            frame();
            Raylib.EndDrawing();
        }
        var times = new double[frames];
        var sw = new Stopwatch();
        // Taken after the array and the stopwatch are created, so neither counts as a frame's
        // allocation. Only this thread's allocations are seen, and the division below rounds down
        // to whole bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            Raylib.EndDrawing();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        Array.Sort(times);
        return (times[frames / 2], times[Math.Min(frames - 1, (int)(frames * 0.95))]);
    }

    private static void Shot(Action frame, string file)
    {
        frame();
        // read the finished frame before the swap takes it away
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, file);
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    /// <summary>A ground tile of ours again in the library's own layout (places and colours only).</summary>
    private static unsafe Mesh PlainCopy(Mesh tile)
    {
        // The counts come first because the Alloc calls size their buffers from them.
        var mesh = new Mesh { VertexCount = tile.VertexCount, TriangleCount = tile.TriangleCount };
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        // Positions are read through VertexSlots because the tile keeps them in its own layout;
        // colours and indices are copied across as they are.
        for (int i = 0; i < v.Length; i++) v[i] = VertexSlots.Place(tile, i);
        tile.ColorsAs<Raylib_cs.Color>().CopyTo(mesh.ColorsAs<Raylib_cs.Color>());
        tile.IndicesAs<ushort>().CopyTo(mesh.IndicesAs<ushort>());
        // Uploading writes the buffer ids into the struct, hence the ref, and the mesh must be
        // returned after this call.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static string? ArgText(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>With no display, runs itself again inside an Xvfb of its own.</summary>
    private static int RunUnderXvfb(string[] args)
    {
        // Starts at display 95 and steps past numbers whose lock file exists: if 95 and 96 are
        // taken, it uses 97.
        int n = 95;
        while (File.Exists($"/tmp/.X{n}-lock")) n++;
        Process xvfb;
        try
        {
            xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1920x1080x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true })!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("render: no DISPLAY and no Xvfb to make one (apt-get install xvfb)");
            return 3;
        }
        try
        {
            // Xvfb is ready once its socket appears. The wait gives up after ten seconds and the
            // child is started anyway.
            var sw = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            var self = Environment.ProcessPath!;
            var psi = new ProcessStartInfo(self) { UseShellExecute = false };
            var entry = System.Reflection.Assembly.GetEntryAssembly()!.Location;
            // When the host is the dotnet command, it needs the assembly path as its first
            // argument; a native launcher does not.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(entry);
            // Main removed the subcommand from args, so it is put back for the child.
            psi.ArgumentList.Add("render");
            foreach (var a in args) psi.ArgumentList.Add(a);
            // With DISPLAY set, the child passes the check in Run and opens its window instead of
            // coming back here.
            psi.Environment["DISPLAY"] = $":{n}";
            using var child = Process.Start(psi)!;
            child.WaitForExit();
            return child.ExitCode;
        }
        finally
        {
            // SIGTERM, so Xvfb takes its lock file with it
            Process.Start("kill", $"-TERM {xvfb.Id}")?.WaitForExit(2000);
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
        }
    }
}
