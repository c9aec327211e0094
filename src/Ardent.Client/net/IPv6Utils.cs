using Ardent.Client.Common;

namespace Ardent.Client.Net;

/// <summary>The platform hook that tells the connection which address family to use.</summary>
public static class IPv6Utils
{
    internal sealed class Hook { public Func<string, string, string>? Override; }

    /// <summary>Replaces the hook's answer in tests; null uses the built-in answer.</summary>
    internal static Func<string, string, string>? Override { get => ClientServices.Get<Hook>().Override; set => ClientServices.Get<Hook>().Override = value; }

    /// <summary>Answers "host&amp;&amp;ipv4"; a platform that needs IPv6 answers "address&amp;&amp;ipv6".</summary>
    public static string GetIPv6(string mHost, string mPort)
    {
        if (Override != null)
            return Override(mHost, mPort);
        return mHost + "&&ipv4";
    }
}
