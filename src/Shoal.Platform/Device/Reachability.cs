using System.Net.NetworkInformation;

namespace Shoal.Platform;

/// <summary>
/// Whether the device can reach the network. A settable flag: by default the system's view
/// (an interface that is up); a probe or the host (an offline option, tests) can override it.
/// </summary>
public static class Reachability
{
    private static int state = -1; // -1 ask the system, 0 offline, 1 online

    public static bool IsReachable
    {
        get
        {
            int s = Volatile.Read(ref state);
            if (s >= 0) return s == 1;
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
        set => Volatile.Write(ref state, value ? 1 : 0);
    }

    /// <summary>Forgets a set value and goes back to asking the system.</summary>
    public static void Reset() => Volatile.Write(ref state, -1);

    /// <summary>Requests <paramref name="url"/> and sets <see cref="IsReachable"/> from the outcome (a 2xx answer in time).</summary>
    public static async Task<bool> ProbeAsync(string url, TimeSpan? timeout = null)
    {
        var r = await Http.GetBytesAsync(url, new HttpOptions { Timeout = timeout ?? TimeSpan.FromSeconds(10), MaxBytes = 1024 * 1024 }).ConfigureAwait(false);
        if (!r.Success) Log.Info($"Network probe failed: {r.Error}");
        IsReachable = r.Success;
        return r.Success;
    }
}
