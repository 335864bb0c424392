using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using KelvoChase.Desktop.Rendering;
using Raylib_cs;

namespace KelvoChase.BareRaylib;

/// <summary>
/// The yardstick for the window benchmark: a bare raylib program that draws a street of the
/// same number of meshes as the game, with the game's shader and light, one draw call a mesh
/// the plain raylib way, and nothing else. Usage: --frames N --meshes M --frame-times FILE.
/// </summary>
public static unsafe class Program
{
    public static int Main(string[] args)
    {
        int frames = 3600, meshes = 80, triangles = 0;
        string? output = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--meshes": meshes = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--triangles": triangles = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--frame-times": output = args[i + 1]; break;
                default:
                    Console.Error.WriteLine($"Unknown option '{args[i]}'.");
                    return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(1280, 720, "Bare raylib");
        if (!Raylib.IsWindowReady())
            return 1;
        Raylib.SetTargetFPS(0);

        Shader shader = Raylib.LoadShaderFromMemory(SceneShaderSource.Vertex, SceneShaderSource.Fragment);
        shader.Locs[(int)ShaderLocationIndex.VertexPosition] = 0;
        shader.Locs[(int)ShaderLocationIndex.VertexNormal] = 2;
        shader.Locs[(int)ShaderLocationIndex.VertexColor] = 3;
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = 6;
        shader.Locs[(int)ShaderLocationIndex.MatrixView] = Raylib.GetShaderLocation(shader, "uView");
        shader.Locs[(int)ShaderLocationIndex.MatrixProjection] = Raylib.GetShaderLocation(shader, "uProjection");
        SetLight(shader);

        // Each box is cut into a grid on every face so the street has the game's triangle count.
        int cuts = Math.Max(1, (int)MathF.Round(MathF.Sqrt(triangles / (12f * Math.Max(meshes, 1)))));
        Mesh box = SubdividedBox(cuts);
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        Matrix4x4[] street = Street(meshes);
        Vector4[] colours = Colours(meshes);
        int colourLocation = Raylib.GetShaderLocation(shader, "uMaterialColor");

        var camera = new Camera3D(new Vector3(0f, 2.6f, -2.8f), new Vector3(0f, 1.9f, 0f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var times = new double[frames];
        double startUp = -1;
        var clock = Stopwatch.StartNew();
        var tint = new Vector4(1f, 1f, 1f, 1f);
        var one = new Matrix4x4[1];
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            double start = clock.Elapsed.TotalMilliseconds;
            // The street slides toward the camera as the road does.
            float travel = f * 0.25f % 10f;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(143, 201, 240, 255));
            Raylib.BeginMode3D(camera);
            // The game's per-copy tint comes in as an attribute; here it is the constant white.
            Rlgl.SetVertexAttributeDefault(10, &tint, (int)ShaderAttributeDataType.Vec4, 4);
            for (int i = 0; i < street.Length; i++)
            {
                Vector4 c = colours[i];
                Raylib.SetShaderValue(shader, colourLocation, c, ShaderUniformDataType.Vec4);
                Matrix4x4 m = street[i] * Matrix4x4.CreateTranslation(0f, 0f, -travel);
                one[0] = Matrix4x4.Transpose(m);
                Raylib.DrawMeshInstanced(box, material, one, 1);
            }

            Raylib.EndMode3D();
            Raylib.EndDrawing();
            times[f] = clock.Elapsed.TotalMilliseconds - start;
            if (f == 0)
                startUp = SinceProcessStart();
        }

        Raylib.CloseWindow();
        if (output is not null)
        {
            // The game's format: where it was, what it drew, and the bytes a frame allocated (not counted here).
            var text = new StringBuilder();
            text.Append("# start-up ").Append(startUp.ToString("F1", CultureInfo.InvariantCulture)).Append('\n');
            foreach (double t in times)
                text.Append(t.ToString("F3", CultureInfo.InvariantCulture)).Append(" bare ").Append(meshes.ToString(CultureInfo.InvariantCulture))
                    .Append(' ').Append(triangles.ToString(CultureInfo.InvariantCulture)).Append(" 0\n");
            File.WriteAllText(output, text.ToString());
        }

        return 0;
    }

    /// <summary>From the operating system's start of this process, the runtime's own start included, as the game counts it.</summary>
    private static double SinceProcessStart()
    {
        using Process self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>A unit box whose faces are grids of <paramref name="cuts"/> by <paramref name="cuts"/> squares.</summary>
    private static Mesh SubdividedBox(int cuts)
    {
        int perFace = (cuts + 1) * (cuts + 1);
        var mesh = new Mesh(6 * perFace, 6 * cuts * cuts * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        Span<Vector3> vertices = mesh.VerticesAs<Vector3>();
        Span<Vector3> normals = mesh.NormalsAs<Vector3>();
        Span<ushort> indices = mesh.IndicesAs<ushort>();
        Vector3[] faceNormals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        int v = 0, t = 0;
        foreach (Vector3 n in faceNormals)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 w = Vector3.Cross(n, u);
            u = Vector3.Cross(w, n);
            int first = v;
            for (int j = 0; j <= cuts; j++)
            {
                for (int i = 0; i <= cuts; i++)
                {
                    vertices[v] = n * 0.5f + u * (i / (float)cuts - 0.5f) + w * (j / (float)cuts - 0.5f);
                    normals[v++] = n;
                }
            }

            // u x w points along n: these turn counter-clockwise seen from outside.
            for (int j = 0; j < cuts; j++)
            {
                for (int i = 0; i < cuts; i++)
                {
                    int a = first + j * (cuts + 1) + i, b = a + 1, c = a + cuts + 1, d = c + 1;
                    indices[t++] = (ushort)a;
                    indices[t++] = (ushort)b;
                    indices[t++] = (ushort)d;
                    indices[t++] = (ushort)a;
                    indices[t++] = (ushort)d;
                    indices[t++] = (ushort)c;
                }
            }
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void SetLight(Shader shader)
    {
        void Vec3(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
        void Float(string name, float v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Float);
        void Int(string name, int v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Int);
        Vec3("uToSun", Vector3.Normalize(new Vector3(0.35f, 1f, -0.45f)));
        Vec3("uSunColor", new Vector3(1f, 0.95f, 0.85f));
        Vec3("uAmbient", new Vector3(0.5f, 0.52f, 0.58f));
        Int("uFog", 1);
        Vec3("uFogColor", new Vector3(0.56f, 0.79f, 0.94f));
        Float("uFogStart", 40f);
        Float("uFogEnd", 170f);
        Int("uCurved", 0);
        Int("uUnlit", 0);
        Int("uBlinks", 0);
        Vec3("uEmission", Vector3.Zero);
    }

    /// <summary>A road, pavements and two rows of buildings down the view, as many pieces as asked.</summary>
    private static Matrix4x4[] Street(int count)
    {
        var pieces = new Matrix4x4[count];
        var random = new Random(7);
        for (int i = 0; i < count; i++)
        {
            int kind = i % 4;
            float z = i / 4 * 220f / Math.Max(count / 4, 1);
            pieces[i] = kind switch
            {
                0 => Matrix4x4.CreateScale(4.5f, 0.1f, 10f) * Matrix4x4.CreateTranslation(0f, -0.05f, z),
                1 => Matrix4x4.CreateScale(3f, 0.2f, 10f) * Matrix4x4.CreateTranslation(i % 8 == 1 ? -3.75f : 3.75f, 0f, z),
                _ => Matrix4x4.CreateScale(4f, 4f + random.NextSingle() * 8f, 6f) * Matrix4x4.CreateTranslation(kind == 2 ? -7.5f : 7.5f, 3f, z),
            };
        }

        return pieces;
    }

    private static Vector4[] Colours(int count)
    {
        var colours = new Vector4[count];
        var random = new Random(11);
        for (int i = 0; i < count; i++)
            colours[i] = new Vector4(0.4f + random.NextSingle() * 0.5f, 0.4f + random.NextSingle() * 0.5f, 0.4f + random.NextSingle() * 0.5f, 1f);
        return colours;
    }
}
