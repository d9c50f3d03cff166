/*
 * Follows the device's position and shows it with its distance and direction to a fixed landmark.
 * Build lays out the panels, creates the geo manager and starts it at once; the start callback
 * then decides whether the page is following. Update drives the manager only while following and
 * redraws through Show each frame, so the buttons and callbacks merely change m_start and
 * m_following. Show and ReportState ask for a point only while m_following is set. Both also read
 * the location service through m_scene, so Build must have run first.
 */
using System;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework.Geolocation;
using DeviceGeoManager = Korvel.Framework.Geolocation.Device.GeoManager;

namespace Gallery.Pages;

/// <summary>
/// Geolocation: a <see cref="DeviceGeoManager"/> following <c>scene.Input.Location</c>, with the position, its accuracy,
/// the compass, the distance to a fixed landmark and which service answers.
/// </summary>
public sealed class LocationPage : GalleryPage
{
    /// <summary>The landmark the distance is measured to: the prime meridian at Greenwich.</summary>
    public static readonly GeoPoint Landmark = new(51.4779f, -0.0015f, 0f);

    /// <summary>
    /// Passed to the manager as its range; the messages in Show spell out "1 km" themselves, so a
    /// new value has to be put there too.
    /// </summary>
    private const float c_rangeKilometres = 1f;
    private const float c_startWaitSeconds = 10f;

    private DeviceGeoManager? m_geo;
    private Scene? m_scene;
    private Text? m_status;
    private Text? m_position;
    private Text? m_distance;
    private Text? m_source;
    private Image? m_statusLight;
    /// <summary>
    /// One of "not started", "waiting", "running", "failed" or "stopped". Show switches on these
    /// exact strings and ReportState writes them out, so a renamed state must change in each place.
    /// </summary>
    private string m_start = "not started";
    /// <summary>
    /// Set only when the start callback reports success, and cleared by both Start and Stop. It
    /// guards the calls to GetPoint.
    /// </summary>
    private bool m_following;
    /// <summary>
    /// Counts point updates over the page's whole life; neither Start nor Stop resets it.
    /// </summary>
    private int m_updates;

    public override string Name => "Location";

    public override string Title => "Location";

    public override string Summary => "GeoManager over the host's location service: position, accuracy, heading and the distance to a landmark.";

    public override void Build(PageContext context)
    {
        m_scene = context.Scene;
        Ui ui = context.Ui;
        ui.Button(context.Content, "StartLocation", "Start", 0f, 0f, 240f, 90f, Start, color: Ui.Good);
        ui.Button(context.Content, "StopLocation", "Stop", 260f, 0f, 240f, 90f, Stop, color: Ui.Bad);
        m_statusLight = Ui.Rect(context.Content, "StatusLight", 530f, 30f, 30f, 30f, Ui.Muted);
        m_status = ui.Label(context.Content, "Status", string.Empty, 590f, 0f, 410f, 90f, 36);

        Ui.Rect(context.Content, "PositionPanel", 0f, 120f, 1000f, 420f, Ui.Panel);
        ui.Label(context.Content, "PositionTitle", "Position", 30f, 135f, 940f, 60f, 36, color: Ui.Accent);
        m_position = ui.Label(context.Content, "Position", string.Empty, 30f, 200f, 940f, 330f, 38, TextAnchor.UpperLeft);

        Ui.Rect(context.Content, "DistancePanel", 0f, 570f, 1000f, 330f, Ui.Panel);
        ui.Label(context.Content, "DistanceTitle", "To the prime meridian at Greenwich (51.4779, -0.0015)", 30f, 585f, 940f, 60f, 34, color: Ui.Accent);
        m_distance = ui.Label(context.Content, "Distance", string.Empty, 30f, 650f, 940f, 240f, 38, TextAnchor.UpperLeft);

        Ui.Rect(context.Content, "SourcePanel", 0f, 930f, 1000f, 300f, Ui.Panel);
        ui.Label(context.Content, "SourceTitle", "Source", 30f, 945f, 940f, 60f, 36, color: Ui.Accent);
        m_source = ui.Label(context.Content, "Source", string.Empty, 30f, 1010f, 940f, 210f, 32, TextAnchor.UpperLeft);
        m_source.HorizontalOverflow = HorizontalWrapMode.Wrap;
        ui.Label(context.Content, "Hint", "--location LAT,LON gives a set position that needs no network (headless: the simulated service reports it); without it the window asks gpsd on the loopback port and GeoClue.",
            0f, 1260f, 1000f, 160f, 30, TextAnchor.UpperLeft, Ui.Muted).HorizontalOverflow = HorizontalWrapMode.Wrap;

        m_geo = new DeviceGeoManager(c_rangeKilometres, c_startWaitSeconds, 10f, 1f, context.Scene);
        // Attached before Start so that updates are counted from the first one.
        m_geo.AddOnPointUpdatedListener(_ => m_updates++);
        Start();
    }

    public override void Update(float deltaTime)
    {
        if (m_geo is null)
        {
            return;
        }

        if (m_following)
        {
            m_geo.Update(deltaTime);
        }

        Show();
    }

    public override void ReportState(JsonObject state)
    {
        ILocationService service = m_scene!.Input.Location;
        state["start"] = m_start;
        state["status"] = service.Status.ToString();
        state["service"] = service.GetType().Name;
        state["updates"] = m_updates;
        // The position keys exist in the report only while following, so a reader must treat them
        // as optional. Four decimals of latitude are steps of about 11 metres.
        if (m_following)
        {
            IGeoPoint point = m_geo!.GetPoint();
            state["latitude"] = Math.Round(point.GetLatitude(), 4);
            state["longitude"] = Math.Round(point.GetLongitude(), 4);
            state["kilometres"] = Math.Round(m_geo.DistanceBetweenPoints(point, Landmark), 1);
        }
    }

    public override void Close() => m_geo?.Stop();

    /// <summary>
    /// The state is set to waiting before the manager is called, so a callback that runs inside
    /// m_geo.Start is not overwritten afterwards. It also serves as a restart: the old position is
    /// hidden until the callback reports again.
    /// </summary>
    private void Start()
    {
        m_following = false;
        m_start = "waiting";
        m_geo!.Start(started =>
        {
            m_following = started;
            m_start = started ? "running" : "failed";
        });
    }

    private void Stop()
    {
        // The fields are set after this call, so "stopped" stands even if stopping the manager
        // runs the start callback.
        m_geo!.Stop();
        m_following = false;
        m_start = "stopped";
    }

    private void Show()
    {
        ILocationService service = m_scene!.Input.Location;
        m_status!.Value = m_start switch
        {
            "running" => "Following",
            "waiting" => "Waiting for a position",
            "failed" => "No position",
            "stopped" => "Stopped",
            _ => m_start,
        };
        // "stopped" and "not started" both fall to the muted colour.
        m_statusLight!.Color = m_start switch
        {
            "running" => Ui.Good,
            "failed" => Ui.Bad,
            "waiting" => Ui.Accent,
            _ => Ui.Muted,
        };

        if (m_following)
        {
            IGeoPoint point = m_geo!.GetPoint();
            LocationReading reading = service.LastReading;
            // Worked out in any case, but shown only when TrueHeading is a number; without a
            // compass the text says so instead of giving a misleading angle.
            float heading = HeadingDegrees(m_geo.GetOrientation());
            // The invariant culture keeps the decimal point the same on every machine. An altitude
            // that is not a number reads "unknown", and an accuracy of zero or less is taken as a
            // position that was set by hand.
            m_position!.Value = string.Format(CultureInfo.InvariantCulture,
                "Latitude   {0:0.00000}\nLongitude  {1:0.00000}\nAltitude   {2}\nAccuracy   {3}\nHeading    {4}",
                point.GetLatitude(), point.GetLongitude(),
                double.IsNaN(reading.Altitude) ? "unknown" : string.Format(CultureInfo.InvariantCulture, "{0:0} m", reading.Altitude),
                reading.HorizontalAccuracy > 0 ? string.Format(CultureInfo.InvariantCulture, "{0:0} m", reading.HorizontalAccuracy) : "exact (a set position)",
                double.IsNaN(service.TrueHeading) ? "no compass" : string.Format(CultureInfo.InvariantCulture, "{0:0} degrees", heading));
            // Both parts are signed, and the sign picks the word while MathF.Abs gives the figure:
            // a north of -3.2 reads "3.2 km south". A difference of exactly zero reads as north or
            // east.
            float north = m_geo.DistanceLatitudeBetweenPoints(point, Landmark);
            float east = m_geo.DistanceLongitudeBetweenPoints(point, Landmark);
            m_distance!.Value = string.Format(CultureInfo.InvariantCulture,
                "{0:0.0} km along the great circle\nIt lies {1:0.0} km {2} and {3:0.0} km {4}\n{5}",
                m_geo.DistanceBetweenPoints(point, Landmark), MathF.Abs(north), north < 0f ? "south" : "north",
                MathF.Abs(east), east < 0f ? "west" : "east",
                m_geo.IsWithinRangeOfCurrentPoint(Landmark) ? "Within 1 km: you are there" : "Further than 1 km");
        }
        else
        {
            // Only "failed" gets an explanation; waiting, stopped and not started share the
            // shorter text.
            m_position!.Value = m_start == "failed"
                ? "No position came: the service is off, or none of its sources answered in time."
                : "No position yet";
            m_distance!.Value = "Needs a position";
        }

        m_position.Color = m_following ? Ui.TextColor : Ui.Muted;
        m_distance.Color = m_position.Color;
        m_source!.Value = string.Format(CultureInfo.InvariantCulture, "{0}: {1}\nEnabled by the user: {2}   Status: {3}   Updates: {4}",
            service.GetType().Name, Describe(service), service.IsEnabledByUser ? "yes" : "no", service.Status, m_updates);
    }

    /// <summary>
    /// Matches the exact runtime type name, so a derived service gets the general answer.
    /// "DesktopLocationService" is a plain string, so the compiler will not notice if that class is
    /// renamed, as it would for the two nameof cases.
    /// </summary>
    private static string Describe(ILocationService service) => service.GetType().Name switch
    {
        nameof(SimulatedLocationService) => "the headless host's simulated service",
        nameof(NoLocationService) => "this host has no location service",
        "DesktopLocationService" => "a set position, gpsd or GeoClue",
        _ => "the host's own service",
    };

    // The orientation turns about the vertical axis by minus the heading.
    private static float HeadingDegrees(Quaternion orientation)
    {
        // A turn by angle a about Y has Y = sin(a/2) and W = cos(a/2), so twice the arctangent
        // gives a back. For a heading of 90 the turn is -90: Y is -0.707 and W is 0.707, the
        // arctangent is -45 degrees and the angle -90.
        float angle = 2f * MathF.Atan2(orientation.Y, orientation.W) * (180f / MathF.PI);
        // Negates the turn and brings it into 0 up to 360. An angle of -90 gives 90, and an angle
        // of 90 gives -90, then 270; adding 360 before the last remainder is needed because %
        // keeps the sign of its left operand.
        return ((-angle % 360f) + 360f) % 360f;
    }
}
