/*
 * Holds the base addresses to which Utils.GetStoreUrl appends a store path for its web fallback
 * link.
 */
using Engine;
using Engine.Platform;

namespace KelvoCore;

/// <summary>The web hosts of the three stores (settings of the build).</summary>
[Serializable]
public sealed class StoreWebHosts
{
    public const string PATH = "KelvoCore/Settings/StoreWebHosts";

    public string googlePlay = "https://play.google.com";
    public string amazon = "https://www.amazon.com";
    public string huawei = "https://appgallery.huawei.com";

    private static StoreWebHosts? s_current;
    public static StoreWebHosts Current
    {
        // The first read loads the record, or takes the defaults above when there is none, and
        // later reads reuse it.
        get => s_current ??= Resources.Load<StoreWebHosts>(PATH) ?? new StoreWebHosts();
        set => s_current = value;
    }
}
