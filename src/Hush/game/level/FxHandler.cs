using Hush.Core;
using Hush.Engine;

namespace Hush.Level;

/// <summary>The scene's effect templates, looked up by name; the first one created is the registry.</summary>
public sealed class FxHandler : VLBehaviour
{
    static FxHandler() => World.RegisterStaticReset(() => instance = null!);

    public static FxHandler instance = null!;

    public List<Template> fxs = new();

    protected override void Awake()
    {
        base.Awake();
        if (instance != null)
        {
            Destroy(this);
            return;
        }

        instance = this;
    }

    /// <summary>The first template named exactly <paramref name="fxName"/>, or none (also when the scene has no registry).</summary>
    public static Template? Get(string fxName)
    {
        if (instance == null)
        {
            Log.Error($"no effects registry in the scene for the effect {fxName}");
            return null;
        }

        foreach (var fx in instance.fxs)
        {
            if (fx is not null && string.Equals(fx.Name, fxName, StringComparison.Ordinal))
            {
                return fx;
            }
        }

        return null;
    }
}
