/*
 * Goes through the text line by line: v, vt and vn lines fill lists of raw values, and f lines
 * turn their corners into mesh vertices through Corner. The mesh is assembled after the last line,
 * vertices first, because it checks the other arrays against them. Lines of other kinds are
 * skipped; a bad number, index or face stops the read with an exception that names the line.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Reads a Wavefront OBJ mesh asset (".obj"): positions, texture coordinates, normals and faces (polygons are split
/// into fans). OBJ files are right-handed with counter-clockwise fronts: x is mirrored into the engine's left-handed
/// space and each triangle's order reversed, so fronts stay on the same side. Without normals in the file they are
/// computed.
/// </summary>
internal static class ObjFile
{
    public static Mesh Read(string name, byte[] bytes)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        // Maps a resolved (position, uv, normal) triple to its mesh vertex. Corners equal in all
        // three share one; a position used with two normals becomes two vertices, since a mesh
        // holds one normal per vertex.
        var corners = new Dictionary<(int, int, int), int>();
        var vertices = new List<Vector3>();
        var vertexUv = new List<Vector2>();
        var vertexNormals = new List<Vector3>();
        var triangles = new List<int>();
        var lineNumber = 0;
        using var reader = new StringReader(System.Text.Encoding.UTF8.GetString(bytes));
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#')) continue;
            switch (parts[0])
            {
                case "v":
                    positions.Add(new Vector3(-Number(parts, 1), Number(parts, 2), Number(parts, 3)));
                    break;
                case "vt":
                    uvs.Add(new Vector2(Number(parts, 1), Number(parts, 2)));
                    break;
                case "vn":
                    normals.Add(new Vector3(-Number(parts, 1), Number(parts, 2), Number(parts, 3)));
                    break;
                case "f":
                    if (parts.Length < 4) throw Problem("a face needs three corners");
                    var first = Corner(parts[1]);
                    // A quad 1 2 3 4 becomes the triangles 1 3 2 and 1 4 3.
                    for (var k = 2; k + 1 < parts.Length; k++) triangles.AddRange([first, Corner(parts[k + 1]), Corner(parts[k])]);
                    break;
            }
        }
        var mesh = new Mesh(name) { Vertices = [.. vertices] };
        if (uvs.Count > 0) mesh.Uv = [.. vertexUv];
        mesh.Triangles = [.. triangles];
        if (normals.Count > 0) mesh.Normals = [.. vertexNormals];
        else mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;

        // The invariant culture makes the dot the decimal point on any machine; a missing field
        // fails like an unreadable one.
        float Number(string[] parts, int index) =>
            index < parts.Length && float.TryParse(parts[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
                ? value
                : throw Problem($"'{(index < parts.Length ? parts[index] : "")}' is not a number");

        int Corner(string text)
        {
            var fields = text.Split('/');
            // A field that is empty or left out becomes -1, so "7//3" gives (6, -1, 2).
            var key = (Index(fields, 0, positions.Count), Index(fields, 1, uvs.Count), Index(fields, 2, normals.Count));
            if (key.Item1 < 0) throw Problem($"corner '{text}' has no position");
            if (corners.TryGetValue(key, out var existing)) return existing;
            corners[key] = vertices.Count;
            vertices.Add(positions[key.Item1]);
            // Zero fills in for a missing uv or normal, keeping both lists as long as the
            // vertices, as the mesh requires.
            vertexUv.Add(key.Item2 >= 0 ? uvs[key.Item2] : Vector2.Zero);
            vertexNormals.Add(key.Item3 >= 0 ? normals[key.Item3] : Vector3.Zero);
            return vertices.Count - 1;
        }

        // OBJ indices start at 1; negative ones count back from the latest.
        int Index(string[] fields, int at, int count)
        {
            if (at >= fields.Length || fields[at].Length == 0) return -1;
            if (!int.TryParse(fields[at], NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index == 0)
                throw Problem($"'{fields[at]}' is not an index");
            // The count covers only the lines read so far: with 8 positions, 1 becomes 0, -1
            // becomes 7, and 9 or -9 is refused.
            var resolved = index > 0 ? index - 1 : count + index;
            return resolved >= 0 && resolved < count ? resolved : throw Problem($"index {index} is outside the {count} given");
        }

        InvalidDataException Problem(string what) => new($"Mesh '{name}', line {lineNumber}: {what}.");
    }
}
