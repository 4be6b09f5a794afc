using Hush.Core;
using Hush.Engine;

namespace Hush.Level;

/// <summary>Hides a piece of a cut monster when it holds less than half the vertices of a whole one.</summary>
public sealed class HideVerticesLow : VLBehaviour
{
    public static int VERTICEX_COUNT = 559;

    public void Hide()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter == null || filter.Mesh is null)
        {
            GameObject.SetActive(false);
            return;
        }

        var share = filter.Mesh.VertexCount / (float)VERTICEX_COUNT;
        if (share < 0.5f)
        {
            GameObject.SetActive(false);
        }
    }
}
