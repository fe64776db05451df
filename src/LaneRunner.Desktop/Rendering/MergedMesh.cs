using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace LaneRunner.Desktop.Rendering;

/// <summary>
/// A mesh's vertices and triangles as merging reads them: the CPU copy raylib keeps of every mesh
/// it generated or was given, read in place rather than copied.
/// </summary>
internal readonly unsafe struct SourceMesh
{
    private readonly Vector3* _positions, _normals;
    private readonly Vector2* _texCoords;
    private readonly ushort* _indices;
    private readonly int _vertices, _corners;

    private SourceMesh(Vector3* positions, Vector3* normals, Vector2* texCoords, ushort* indices, int vertices, int corners)
    {
        _positions = positions;
        _normals = normals;
        _texCoords = texCoords;
        _indices = indices;
        _vertices = vertices;
        _corners = corners;
    }

    public ReadOnlySpan<Vector3> Positions => new(_positions, _vertices);
    public ReadOnlySpan<Vector3> Normals => new(_normals, _vertices);
    public ReadOnlySpan<Vector2> TexCoords => new(_texCoords, _vertices);
    public ReadOnlySpan<ushort> Indices => new(_indices, _corners);

    /// <summary>
    /// Valid while the mesh is loaded. What a mesh lacks (normals, texture coordinates, indices, or
    /// indices in range) is made once in memory of its own, which lives as long as the game.
    /// </summary>
    public static SourceMesh Read(Mesh mesh)
    {
        if (mesh.Vertices == null || mesh.VertexCount <= 0 || mesh.VertexCount > ushort.MaxValue + 1) return default;
        int n = mesh.VertexCount;
        int corners = mesh.Indices != null ? mesh.TriangleCount * 3 : n / 3 * 3;
        var normals = (Vector3*)mesh.Normals;
        if (normals == null)
        {
            normals = Made<Vector3>(n);
            new Span<Vector3>(normals, n).Fill(Vector3.UnitY);
        }
        var texCoords = (Vector2*)mesh.TexCoords;
        if (texCoords == null) texCoords = Made<Vector2>(n);
        ushort* indices = mesh.Indices;
        bool inRange = indices != null;
        for (int i = 0; inRange && i < corners; i++) inRange = indices[i] < n;
        if (!inRange)
        {
            ushort* fixedUp = Made<ushort>(corners);
            for (int i = 0; i < corners; i++)
            {
                int k = indices != null ? indices[i] : i;
                fixedUp[i] = (ushort)(k < n ? k : 0);
            }
            indices = fixedUp;
        }
        return new SourceMesh((Vector3*)mesh.Vertices, normals, texCoords, indices, n, corners);
    }

    private static T* Made<T>(int count) where T : unmanaged =>
        (T*)NativeMemory.AllocZeroed((nuint)Math.Max(count, 1), (nuint)sizeof(T));
}

/// <summary>
/// Many shapes merged into indexed vertex buffers drawn in one call each: the shapes are put in
/// world space on the CPU with their colour in the vertices. Made once for geometry that stands
/// still, again every frame for the little that moves. raylib's indices are 16-bit, so the
/// vertices go in chunks of at most 65,536.
/// <para>
/// Geometry that stands still keeps no copy of its vertices: it is built in one shared set of
/// arrays, a window of a few thousand vertices sent on to the chunk's own buffers on the GPU each
/// time it fills, so a chunk of 65,536 never needs a copy of itself in memory. Only one such
/// mesh is built at a time (<see cref="Clear"/>, <see cref="Add"/>s, <see cref="Upload"/>), and
/// making it again never allocates. What moves is built the same way every frame, one batch after
/// another, each sent to the GPU before the next is begun.
/// </para>
/// </summary>
internal sealed class MergedMesh : IDisposable
{
    internal const int ChunkVertices = ushort.MaxValue + 1;
    private readonly List<Chunk> _chunks = new(4);
    private readonly bool _ownArrays;
    private int _used;
    private bool _refit;

    /// <param name="ownArrays">
    /// Keeps arrays of its own, which double as it grows, so that several can be built side by
    /// side (the benchmark's merged floor); the game builds one at a time in the shared arrays.
    /// </param>
    public MergedMesh(bool ownArrays = false) => _ownArrays = ownArrays;

    /// <summary>Makes its first chunk now (no GPU buffer yet), so that its first geometry allocates nothing.</summary>
    public MergedMesh Reserve()
    {
        if (_chunks.Count == 0) _chunks.Add(new Chunk(_ownArrays ? new Buffers(8192) : Buffers.Shared));
        return this;
    }

    public int VertexCount { get; private set; }
    public int ChunkCount => _used;

    /// <summary>Vertices its chunks' GPU buffers have room for, in use or not.</summary>
    public int GpuVertexRoom
    {
        get
        {
            int n = 0;
            foreach (Chunk c in _chunks) n += c.GpuVertices;
            return n;
        }
    }
    public Chunk this[int i] => _chunks[i];

    public void Clear()
    {
        for (int i = 0; i < _used; i++) _chunks[i].Clear();
        _used = 0;
        VertexCount = 0;
    }

    /// <summary>
    /// Clears it for other geometry, whose upload then fits the GPU buffers to what it holds and
    /// gives back those of the chunks it no longer needs: a batch made again and again for
    /// different segments keeps the room of what it holds, not of the largest it ever held.
    /// </summary>
    public void ClearToRefit()
    {
        Clear();
        _refit = true;
    }

    /// <param name="uvScale">The pattern's repeats, baked into the texture coordinates.</param>
    public void Add(SourceMesh source, in Matrix4x4 world, Color color, float uvScale)
    {
        int n = source.Positions.Length;
        if (n == 0) return;
        if (_used == 0 || _chunks[_used - 1].Vertices + n > ChunkVertices)
        {
            // The shared arrays hold one chunk: the full one goes to the GPU before they are reused.
            if (_used > 0 && !_ownArrays) _chunks[_used - 1].Upload(_refit);
            if (_used == _chunks.Count) _chunks.Add(new Chunk(_ownArrays ? new Buffers(8192) : Buffers.Shared));
            _chunks[_used++].Clear();
        }
        _chunks[_used - 1].Add(source, world, color, uvScale);
        VertexCount += n;
    }

    public void Upload()
    {
        for (int i = 0; i < _used; i++) _chunks[i].Upload(_refit);
        if (!_refit) return;
        for (int i = _used; i < _chunks.Count; i++) _chunks[i].Dispose();
        _refit = false;
    }

    public void Dispose()
    {
        foreach (Chunk c in _chunks) c.Dispose();
        _chunks.Clear();
        _used = 0;
    }

    /// <summary>
    /// One corner of merged geometry, as the GPU reads it: the position and the pattern's
    /// coordinates (repeats baked in, so well past 1) in floats, the normal in signed bytes, the
    /// colour in bytes. 28 bytes where raylib's own layout takes 36.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    internal struct Vertex
    {
        public Vector3 Position;
        public Vector2 TexCoord;
        /// <summary>x, y and z as signed bytes (-127..127 for -1..1), then a byte of padding.</summary>
        public uint Normal;
        public Color Color;

        public const int Size = 28;
        public const int TexCoordOffset = 12, NormalOffset = 20, ColorOffset = 24;

        /// <summary>A unit normal in signed bytes, each axis rounded to the nearest 127th.</summary>
        public static uint PackNormal(Vector3 n) =>
            (uint)(byte)ToByte(n.X) | (uint)(byte)ToByte(n.Y) << 8 | (uint)(byte)ToByte(n.Z) << 16;

        private static sbyte ToByte(float v) => (sbyte)MathF.Round(Math.Clamp(v, -1f, 1f) * 127f);

        public static Vector3 UnpackNormal(uint packed) => new(
            (sbyte)(byte)packed / 127f, (sbyte)(byte)(packed >> 8) / 127f, (sbyte)(byte)(packed >> 16) / 127f);
    }

    /// <summary>
    /// The CPU side of a chunk while it is built, in memory of its own rather than on the managed
    /// heap, which the collector never scans or moves. The shared set is a window that is sent on
    /// whenever it fills; own arrays hold the whole chunk and double as it grows.
    /// </summary>
    internal sealed unsafe class Buffers
    {
        /// <summary>Vertices the shared window holds before it is sent on to the GPU (three times as many corners).</summary>
        internal const int WindowVertices = 8192;

        /// <summary>
        /// For every mesh the game merges, built one at a time on the render thread: a window onto
        /// the chunk being built, made once (larger only for a single mesh that does not fit it).
        /// </summary>
        public static readonly Buffers Shared = new(WindowVertices, fixedSize: true);

        public Vertex* Vertices;
        public ushort* Indices;
        public int VertexRoom { get; private set; }
        public int IndexRoom { get; private set; }
        public readonly bool FixedSize;

        public Buffers(int vertices, bool fixedSize = false)
        {
            FixedSize = fixedSize;
            // Primitives have about one and a half times as many corners as vertices.
            Reserve(vertices, fixedSize ? vertices * 3 : vertices * 3 / 2);
        }

        public void Reserve(int vertices, int corners)
        {
            if (vertices > VertexRoom)
            {
                int n = Math.Max(vertices, VertexRoom * 2);
                Vertices = Grow(Vertices, n);
                VertexRoom = n;
            }
            if (corners > IndexRoom)
            {
                int n = Math.Max(corners, IndexRoom * 2);
                Indices = Grow(Indices, n);
                IndexRoom = n;
            }
        }

        private static T* Grow<T>(T* at, int count) where T : unmanaged =>
            (T*)NativeMemory.Realloc(at, (nuint)count * (nuint)sizeof(T));

        ~Buffers()
        {
            NativeMemory.Free(Vertices);
            NativeMemory.Free(Indices);
        }
    }

    internal sealed unsafe class Chunk : IDisposable
    {
        private const int Float = 0x1406, SignedByte = 0x1400, UnsignedByte = 0x1401;
        private readonly Buffers _buffers;
        private uint _vao, _vbo, _ebo;
        private int _gpuVertices, _gpuIndices;
        // What of the chunk being built has gone on to the GPU; the window holds what follows.
        private int _sentVertices, _sentCorners;
        private bool _uploaded;

        public Chunk(Buffers buffers) => _buffers = buffers;

        public int Vertices { get; private set; }
        public int Corners { get; private set; }
        public Vector3 BoundsMin { get; private set; }
        public Vector3 BoundsMax { get; private set; }

        /// <summary>The vertices and corners still in the arrays, not yet sent on (all of them for own arrays before the upload).</summary>
        internal ReadOnlySpan<Vertex> BuiltVertices => new(_buffers.Vertices, Vertices - _sentVertices);
        internal ReadOnlySpan<ushort> BuiltIndices => new(_buffers.Indices, Corners - _sentCorners);

        public void Clear()
        {
            Vertices = 0;
            Corners = 0;
            _sentVertices = 0;
            _sentCorners = 0;
            _uploaded = false;
            BoundsMin = new Vector3(float.MaxValue);
            BoundsMax = new Vector3(float.MinValue);
        }

        public void Add(SourceMesh source, in Matrix4x4 world, Color color, float uvScale)
        {
            int n = source.Positions.Length, m = source.Indices.Length;
            Buffers b = _buffers;
            // Where the driver cannot copy between buffers the window grows to hold the whole chunk instead.
            if (b.FixedSize && (Vertices - _sentVertices + n > b.VertexRoom || Corners - _sentCorners + m > b.IndexRoom) && GlDirect.CanCopyBuffers)
                SendWindow();
            b.Reserve(Vertices - _sentVertices + n, Corners - _sentCorners + m);
            Vertex* vertices = b.Vertices - _sentVertices;
            ushort* indices = b.Indices - _sentCorners;
            Matrix4x4.Invert(world, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            Vector3 min = BoundsMin, max = BoundsMax;
            int at = Vertices;
            for (int i = 0; i < n; i++, at++)
            {
                Vector3 p = Vector3.Transform(source.Positions[i], world);
                Vector3 nn = Vector3.TransformNormal(source.Normals[i], normalMatrix);
                float len = nn.Length();
                ref Vertex v = ref vertices[at];
                v.Position = p;
                v.TexCoord = source.TexCoords[i] * uvScale;
                v.Normal = Vertex.PackNormal(len > 1e-12f ? nn / len : Vector3.UnitY);
                v.Color = color;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            // A mirroring matrix turns the winding around; swapping two corners keeps every merged
            // triangle facing the same way as the unmirrored ones.
            bool mirrored = world.GetDeterminant() < 0;
            int baseVertex = Vertices, c = Corners;
            for (int i = 0; i + 2 < m; i += 3, c += 3)
            {
                indices[c] = (ushort)(baseVertex + source.Indices[i]);
                indices[c + 1] = (ushort)(baseVertex + source.Indices[mirrored ? i + 2 : i + 1]);
                indices[c + 2] = (ushort)(baseVertex + source.Indices[mirrored ? i + 1 : i + 2]);
            }
            Vertices = at;
            Corners = c;
            BoundsMin = min;
            BoundsMax = max;
            _uploaded = false;
        }

        /// <summary>Vertices a chunk's GPU buffers may hold beyond twice its geometry before a refit makes them again.</summary>
        internal const int RefitSlack = 1024;

        /// <summary>
        /// Sends the full window on to the GPU and empties it. Buffers there too small for what the
        /// chunk then holds grow to half as much again, keeping what was sent before.
        /// </summary>
        private void SendWindow()
        {
            if (Vertices > _gpuVertices || Corners > _gpuIndices)
                Resize(Math.Max(Math.Min(Vertices + Vertices / 2, ChunkVertices), _gpuVertices), Math.Max(Corners + Corners / 2, _gpuIndices));
            Send();
        }

        private void Send()
        {
            // Both through the array target: binding the index buffer as such would rebind it in
            // whatever vertex array is bound.
            if (Vertices > _sentVertices)
                Rlgl.UpdateVertexBuffer(_vbo, _buffers.Vertices, (Vertices - _sentVertices) * Vertex.Size, _sentVertices * Vertex.Size);
            if (Corners > _sentCorners)
                Rlgl.UpdateVertexBuffer(_ebo, _buffers.Indices, (Corners - _sentCorners) * sizeof(ushort), _sentCorners * sizeof(ushort));
            _sentVertices = Vertices;
            _sentCorners = Corners;
        }

        /// <summary>
        /// Sends the chunk to the GPU; the buffers there are made again only when they must grow,
        /// or, with <paramref name="refit"/>, when they hold more than twice what it needs.
        /// </summary>
        public void Upload(bool refit = false)
        {
            if (Vertices == 0 || _uploaded) return;
            _uploaded = true;
            Buffers b = _buffers;
            bool tooLarge = refit && b.FixedSize && (_gpuVertices > 2 * Vertices + RefitSlack || _gpuIndices > 2 * Corners + 3 * RefitSlack);
            if (Vertices > _gpuVertices || Corners > _gpuIndices || tooLarge)
            {
                // Own arrays are as large as they grew; a chunk built in the shared ones gets
                // half as much again as it needs, for when its segment comes back fuller.
                if (b.FixedSize) Resize(Math.Min(Vertices + Vertices / 2, ChunkVertices), Corners + Corners / 2);
                else Resize(b.VertexRoom, b.IndexRoom);
            }
            Send();
        }

        /// <summary>
        /// New GPU buffers with room for <paramref name="vertices"/> and <paramref name="corners"/>,
        /// holding what was already sent to the old ones, which go.
        /// </summary>
        private void Resize(int vertices, int corners)
        {
            corners = corners / 3 * 3;
            uint vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            // The room is made empty and only what the chunk holds is sent.
            uint vbo = Rlgl.LoadVertexBuffer(null, vertices * Vertex.Size, true);
            Rlgl.SetVertexAttribute(0, 3, Float, false, Vertex.Size, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(1, 2, Float, false, Vertex.Size, Vertex.TexCoordOffset);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(2, 3, SignedByte, true, Vertex.Size, Vertex.NormalOffset);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(3, 4, UnsignedByte, true, Vertex.Size, Vertex.ColorOffset);
            Rlgl.EnableVertexAttribute(3);
            uint ebo = Rlgl.LoadVertexBufferElement(null, corners * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
            if (_sentVertices > 0) GlDirect.CopyBuffer(_vbo, vbo, _sentVertices * Vertex.Size);
            if (_sentCorners > 0) GlDirect.CopyBuffer(_ebo, ebo, _sentCorners * sizeof(ushort));
            ReleaseGpu();
            (_vao, _vbo, _ebo) = (vao, vbo, ebo);
            _gpuVertices = vertices;
            _gpuIndices = corners;
        }

        /// <summary>
        /// raylib draws a mesh by its index buffer only when the mesh's CPU index pointer is set,
        /// and reads the indices from the GPU; the arrays stay ours, so it points here instead.
        /// </summary>
        private static readonly ushort* s_indexedMarker = (ushort*)NativeMemory.AllocZeroed(sizeof(ushort));

        /// <summary>The uploaded mesh, cut to the triangles in use: its vertex array holds the buffers' layout.</summary>
        public Mesh Mesh => new()
        {
            VertexCount = Vertices,
            TriangleCount = Corners / 3,
            VaoId = _vao,
            Indices = s_indexedMarker,
        };

        private void ReleaseGpu()
        {
            if (_gpuVertices == 0) return;
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ebo);
            _vao = _vbo = _ebo = 0;
            _gpuVertices = 0;
            _gpuIndices = 0;
        }

        /// <summary>Vertices its GPU buffers have room for (0 when it holds none).</summary>
        public int GpuVertices => _gpuVertices;

        public void Dispose() => ReleaseGpu();
    }
}
