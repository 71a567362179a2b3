using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Talvero.Engine;

/// <summary>
/// The operating system's answer about reaching the internet, shared by the whole process.
/// Asking walks every interface (about 140 KB of garbage and a fraction of a millisecond), so
/// the game thread only ever asks the first time; after that an answer older than a second is
/// refreshed on a pool thread while the previous one is returned.
/// </summary>
static class SystemReachability
{
    const long FreshMs = 1000;

    static readonly Refresher Worker = new();
    static readonly object FirstGate = new();
    static int _answer;        // a NetworkReachability
    static long _askedAt;
    static bool _asked;
    static int _refreshing;

    public static NetworkReachability Current
    {
        get
        {
            if (!Volatile.Read(ref _asked))
                lock (FirstGate)
                    if (!_asked)
                    {
                        Store(Query());
                        Volatile.Write(ref _asked, true);
                    }
            if (Environment.TickCount64 - Volatile.Read(ref _askedAt) >= FreshMs
                && Interlocked.Exchange(ref _refreshing, 1) == 0)
                ThreadPool.UnsafeQueueUserWorkItem(Worker, preferLocal: false);
            return (NetworkReachability)Volatile.Read(ref _answer);
        }
    }

    static void Store(NetworkReachability answer)
    {
        Volatile.Write(ref _answer, (int)answer);
        Volatile.Write(ref _askedAt, Environment.TickCount64);
    }

    // one work item for the life of the process: queuing it allocates nothing
    sealed class Refresher : IThreadPoolWorkItem
    {
        public void Execute()
        {
            try { Store(Query()); }
            catch (Exception) { Volatile.Write(ref _askedAt, Environment.TickCount64); } // keep the last answer
            finally { Volatile.Write(ref _refreshing, 0); }
        }
    }

    static NetworkReachability Query()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
            bool lan = false, carrier = false;
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                var type = ni.NetworkInterfaceType;
                if (type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                if (!IsUsable(ni)) continue;
                if (type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp) carrier = true;
                else lan = true;
            }
            if (lan) return NetworkReachability.ReachableViaLocalAreaNetwork;
            if (carrier) return NetworkReachability.ReachableViaCarrierDataNetwork;
            return NetworkReachability.NotReachable;
        }
        catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    static bool IsUsable(NetworkInterface ni)
    {
        if (ni.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)) return false;
        // "Unknown" is common on Linux for virtual links; count it only with a routable address.
        foreach (var a in ni.GetIPProperties().UnicastAddresses)
        {
            var ip = a.Address;
            if (System.Net.IPAddress.IsLoopback(ip)) continue;
            if (ip.AddressFamily == AddressFamily.InterNetworkV6 && (ip.IsIPv6LinkLocal || ip.IsIPv6SiteLocal)) continue;
            return true;
        }
        return false;
    }
}
