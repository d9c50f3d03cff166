namespace Engine.Desktop;

/// <summary>Where the desktop host finds the computer's position.</summary>
public sealed class LocationOptions
{
    /// <summary>The standard address of the system bus, where GeoClue lives.</summary>
    public const string DefaultSystemBus = "unix:path=/var/run/dbus/system_bus_socket";

    /// <summary>gpsd's standard port.</summary>
    public const int DefaultGpsdPort = 2947;

    /// <summary>A position the player set; when given, it is the only source, and nothing is asked of the network or devices.</summary>
    public LocationReading? FixedPosition { get; set; }

    /// <summary>The D-Bus address GeoClue is asked on; null turns GeoClue off.</summary>
    public string? GeoClueBusAddress { get; set; } = DefaultSystemBus;

    /// <summary>The loopback port of a gpsd with a receiver attached; 0 turns gpsd off.</summary>
    public int GpsdPort { get; set; } = DefaultGpsdPort;

    /// <summary>The desktop file id GeoClue checks its permissions against.</summary>
    public string DesktopId { get; set; } = "app";
}
