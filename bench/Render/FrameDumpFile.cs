/*
 * Saves a captured frame to a binary stream and builds it again from there. The stream has no
 * field names or version, so Read must take values in exactly the order Write puts them, and a
 * change to one needs the same change in the other. Write first gathers the distinct sub-meshes
 * into a table, and the draws refer to it by index; Read turns each table entry into a mesh of its
 * own. The small helpers come in pairs, one taking the writer and one the reader.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using FeverBoard.Desktop.Rendering;
using FeverBoard.Desktop.Ui;
using Raylib_cs;
using PlatformMesh = FeverBoard.Platform.Rendering.Mesh;

namespace FeverBoard.Bench.Render;

/// <summary>
/// A dumped frame on disk, so that a bare program can start from it as the game starts from its content: every
/// sub-mesh drawn (its vertices and triangles once), the draws with their matrices and colours, 3D text as glyphs,
/// the particles' quads and the widget calls. Texture widgets are left out: their images belong to the content folder, which a bare
/// program does not read; text widgets are drawn with the font the reader is given.
/// </summary>
internal static class FrameDumpFile
{
    /// <summary>
    /// BinaryWriter stores integers with the low byte first, so the file begins with the bytes 46
    /// 44 42 46, which read as the four letters.
    /// </summary>
    private const int Magic = 0x46424446; // "FDBF"

    /// <summary>
    /// Replaces a file that already exists at the path.
    /// </summary>
    public static void Write(string path, FrameDump dump, IReadOnlyList<WidgetDraw> widgets)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Magic);
        Colour(w, dump.SkyTop);
        Colour(w, dump.SkyHorizon);
        w.Write(dump.HasCamera);
        w.Write(dump.Shadows);
        Matrix(w, dump.View);
        Matrix(w, dump.Projection);
        Matrix(w, dump.ShadowView);
        Matrix(w, dump.ShadowProjection);
        Matrix(w, dump.LightViewProjection);
        Vector(w, dump.LightDirection);
        Vector(w, dump.LightColor);
        Vector(w, dump.Ambient);
        w.Write(dump.ShadowStrength);
        // The dictionary gives a sub-mesh its index and the list keeps the sub-meshes in index
        // order, which is the order they are written in.
        var meshes = new Dictionary<(PlatformMesh, int), int>();
        var order = new List<(PlatformMesh Mesh, int Sub)>();
        foreach (DumpedSurface s in dump.ShadowCasters.Concat(dump.Opaque).Concat(dump.Blended))
        {
            // TryAdd fails for a pair already seen, so order grows only for new ones and its count
            // is the next free index. Surfaces using A, B, A give A index 0 and B index 1.
            if (s.Mesh is { } mesh && meshes.TryAdd((mesh, s.SubMesh), order.Count))
            {
                order.Add((mesh, s.SubMesh));
            }
        }
        w.Write(order.Count);
        foreach ((PlatformMesh mesh, int sub) in order)
        {
            // The full vertex arrays go with each sub-mesh, even when two share them, so that the
            // triangle indices stay valid without renumbering.
            Array(w, mesh.Positions);
            Array(w, mesh.Normals);
            Array(w, mesh.TextureCoordinates);
            Array(w, mesh.GetTriangles(sub));
        }
        foreach (List<DumpedSurface> list in new[] { dump.ShadowCasters, dump.Opaque, dump.Blended })
        {
            w.Write(list.Count);
            foreach (DumpedSurface s in list)
            {
                // -1 stands for a surface without a mesh. Other lookups succeed because the table
                // was built from these same three lists.
                w.Write(s.Mesh is null ? -1 : meshes[(s.Mesh, s.SubMesh)]);
                Matrix(w, s.World);
                w.Write(s.Color.X);
                w.Write(s.Color.Y);
                w.Write(s.Color.Z);
                w.Write(s.Color.W);
                w.Write(s.Lit);
                w.Write(s.SourceFactor);
                w.Write(s.DestinationFactor);
                // The flag tells the reader whether a text block follows.
                w.Write(s.Text is not null);
                if (s.Text is { } text)
                {
                    Matrix(w, text.Model);
                    Colour(w, text.Tint);
                    Array(w, text.Codepoints);
                    Array(w, text.Offsets);
                }
            }
        }
        w.Write(dump.Particles.Count);
        foreach (DumpedParticles p in dump.Particles)
        {
            w.Write(p.Additive);
            w.Write(p.Soft);
            Array(w, p.Corners);
            Array(w, p.Colors);
        }
        // Filtered before counting, so the stored count matches the records that follow.
        List<WidgetDraw> kept = [.. widgets.Where(d => d.Kind != WidgetDrawKind.Texture)];
        w.Write(kept.Count);
        foreach (WidgetDraw d in kept)
        {
            w.Write((int)d.Kind);
            w.Write(d.Area.X);
            w.Write(d.Area.Y);
            w.Write(d.Area.Width);
            w.Write(d.Area.Height);
            Colour(w, d.Tint);
            w.Write(d.Roundness);
            // Missing text is stored as an empty array; Read turns length zero back into null.
            Array(w, d.Utf8 ?? []);
            w.Write(d.Position.X);
            w.Write(d.Position.Y);
            w.Write(d.Size.X);
            w.Write(d.Size.Y);
        }
    }

    /// <summary>Reads a dump written by <see cref="Write"/>; widget text is drawn with <paramref name="font"/>.</summary>
    public static (FrameDump Dump, List<WidgetDraw> Widgets) Read(string path, Font font)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        // A file with another start is refused before anything else is interpreted.
        if (r.ReadInt32() != Magic)
        {
            throw new InvalidDataException($"{path} is not a dumped frame.");
        }
        // An object initializer runs its assignments in the order written, so these lines are the
        // file's layout; reordering them would misread the stream.
        var dump = new FrameDump
        {
            SkyTop = Colour(r),
            SkyHorizon = Colour(r),
            HasCamera = r.ReadBoolean(),
            Shadows = r.ReadBoolean(),
            View = Matrix(r),
            Projection = Matrix(r),
            ShadowView = Matrix(r),
            ShadowProjection = Matrix(r),
            LightViewProjection = Matrix(r),
            LightDirection = Vector(r),
            LightColor = Vector(r),
            Ambient = Vector(r),
            ShadowStrength = r.ReadSingle(),
        };
        var meshes = new PlatformMesh[r.ReadInt32()];
        for (int i = 0; i < meshes.Length; i++)
        {
            var mesh = new PlatformMesh($"dumped {i}")
            {
                Positions = Array<Vector3>(r),
                Normals = Array<Vector3>(r),
                TextureCoordinates = Array<Vector2>(r),
            };
            // The stored triangles belong to a single sub-mesh, so they become sub-mesh 0 whatever
            // their number was when dumped.
            mesh.SetTriangles(Array<int>(r), 0);
            meshes[i] = mesh;
        }
        // The lists already exist in the new dump and are filled in place, in the order Write
        // used.
        foreach (List<DumpedSurface> list in new[] { dump.ShadowCasters, dump.Opaque, dump.Blended })
        {
            int count = r.ReadInt32();
            for (int i = 0; i < count; i++)
            {
                int mesh = r.ReadInt32();
                Matrix4x4 world = Matrix(r);
                // Arguments are evaluated from left to right, which keeps the reads in X, Y, Z, W
                // order.
                var color = new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                bool lit = r.ReadBoolean();
                int source = r.ReadInt32(), destination = r.ReadInt32();
                // The text's bytes are read only when the flag is set; otherwise the next draw
                // starts right here.
                DumpedText? text = r.ReadBoolean() ? new DumpedText(Matrix(r), Colour(r), Array<int>(r), Array<float>(r)) : null;
                // Draws with the same index get the same mesh object, so a renderer that caches by
                // mesh uploads it once.
                list.Add(new DumpedSurface(mesh < 0 ? null : meshes[mesh], 0, world, color, lit, source, destination, text));
            }
        }
        int emitters = r.ReadInt32();
        for (int i = 0; i < emitters; i++)
        {
            bool additive = r.ReadBoolean(), soft = r.ReadBoolean();
            dump.Particles.Add(new DumpedParticles(additive, soft, Array<Vector3>(r), Array<Color>(r)));
        }
        var widgets = new List<WidgetDraw>();
        int widgetCount = r.ReadInt32();
        for (int i = 0; i < widgetCount; i++)
        {
            var kind = (WidgetDrawKind)r.ReadInt32();
            var area = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            Color tint = Colour(r);
            float roundness = r.ReadSingle();
            byte[] utf8 = Array<byte>(r);
            var position = new Vector2(r.ReadSingle(), r.ReadSingle());
            var size = new Vector2(r.ReadSingle(), r.ReadSingle());
            // The texture stays at its default since texture widgets are not stored, and the
            // widgets share the font passed in.
            widgets.Add(new WidgetDraw(kind, area, tint, roundness, default, font, utf8.Length == 0 ? null : utf8, position, size));
        }
        return (dump, widgets);
    }

    private static void Colour(BinaryWriter w, Color c)
    {
        w.Write(c.R);
        w.Write(c.G);
        w.Write(c.B);
        w.Write(c.A);
    }

    private static Color Colour(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());

    private static void Vector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static Vector3 Vector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>
    /// Matrix4x4 keeps its 16 floats one after another, row by row from M11. With the length prefix
    /// a matrix takes 4 + 64 = 68 bytes.
    /// </summary>
    private static void Matrix(BinaryWriter w, Matrix4x4 m) => Array(w, MemoryMarshal.CreateReadOnlySpan(ref m.M11, 16));

    private static Matrix4x4 Matrix(BinaryReader r)
    {
        float[] f = Array<float>(r);
        return new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
    }

    /// <summary>
    /// Writes the number of elements, not bytes, then the raw memory in the machine's byte order.
    /// Three Vector3 values become the count 3 and 36 bytes.
    /// </summary>
    private static void Array<T>(BinaryWriter w, ReadOnlySpan<T> values)
        where T : unmanaged
    {
        w.Write(values.Length);
        w.Write(MemoryMarshal.AsBytes(values));
    }

    /// <summary>
    /// Lets callers pass arrays without naming T. The cast selects the span overload; without it
    /// the method could call itself.
    /// </summary>
    private static void Array<T>(BinaryWriter w, T[] values)
        where T : unmanaged => Array(w, (ReadOnlySpan<T>)values);

    /// <summary>
    /// BinaryReader does not read ahead for an integer, so the base stream stands right after the
    /// length. A stream that ends too early throws, and a length of zero gives an empty array.
    /// </summary>
    private static T[] Array<T>(BinaryReader r)
        where T : unmanaged
    {
        var values = new T[r.ReadInt32()];
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(values.AsSpan()));
        return values;
    }
}
