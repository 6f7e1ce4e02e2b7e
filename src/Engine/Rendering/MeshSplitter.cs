namespace Bulwark.Engine.Rendering;

/// <summary>Cuts a mesh into chunks that each stay within a backend's vertex limit, keeping triangles whole.</summary>
public static class MeshSplitter
{
    /// <summary>
    /// Each chunk lists the source vertices it uses and its indices into that list. A mesh within the limit comes back
    /// as one chunk over all its vertices.
    /// </summary>
    public static List<(int[] Vertices, int[] Indices)> Split(ReadOnlySpan<int> indices, int vertexCount, int maxVertices)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices), maxVertices, "A chunk must hold at least one triangle.");
        var chunks = new List<(int[], int[])>();
        if (vertexCount <= maxVertices)
        {
            var all = new int[vertexCount];
            for (int i = 0; i < all.Length; i++) all[i] = i;
            chunks.Add((all, indices.ToArray()));
            return chunks;
        }

        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var chunkVertices = new List<int>();
        var chunkIndices = new List<int>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
                if (remap[indices[t + k]] < 0 && (k == 0 || indices[t + k] != indices[t]) && (k < 2 || indices[t + 2] != indices[t + 1])) fresh++;
            if (chunkVertices.Count + fresh > maxVertices)
            {
                chunks.Add((chunkVertices.ToArray(), chunkIndices.ToArray()));
                foreach (int v in chunkVertices) remap[v] = -1;
                chunkVertices.Clear();
                chunkIndices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if (remap[v] < 0)
                {
                    remap[v] = chunkVertices.Count;
                    chunkVertices.Add(v);
                }
                chunkIndices.Add(remap[v]);
            }
        }
        if (chunkIndices.Count > 0) chunks.Add((chunkVertices.ToArray(), chunkIndices.ToArray()));
        return chunks;
    }
}
