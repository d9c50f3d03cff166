namespace Game;

/// <summary>Names of remote-configuration values the framework's checks read.</summary>
public static class RemoteConfigKeys
{
    public const string c_iOSRequiredVersionKey = "iOSRequiredVersion";
    public const string c_googleRequiredVersionKey = "googleRequiredVersion";
    public const string c_serverMaintenanceKey = "serverMaintenance";
}
