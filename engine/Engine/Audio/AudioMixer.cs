using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System;
using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// A tree of mixer groups and named parameters exposed on them, each driving its group's volume in decibels.
/// </summary>
/// <remarks>
/// Pack form (".mixer.json"): {"groups": {"Master": {"Music": {}, "SFX": {}}},
/// "parameters": {"Music Volume": {"group": "Music", "default": 0}}}. A parameter's group is named by
/// its name, or by its path ("Master/Music") where names repeat. Main thread only.
/// </remarks>
public sealed class AudioMixer : Asset
{
    /// <summary>At or below this many decibels a group is silent.</summary>
    public const float SilenceDb = -80f;

    private readonly List<AudioMixerGroup> m_groups = new();
    private readonly Dictionary<string, Parameter> m_parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name)
        : base(name)
    {
    }

    /// <summary>Every group, parents before their children.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => m_groups;

    /// <summary>Grows whenever a volume changes; sources compare it to know when to send their gain again.</summary>
    public int Version { get; private set; }

    public IEnumerable<string> ParameterNames => m_parameters.Keys;

    /// <summary>Reads the pack form of a mixer.</summary>
    /// <exception cref="InvalidDataException">The text is not a valid mixer; the message names <paramref name="name"/> and the fault.</exception>
    public static AudioMixer Parse(string name, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var mixer = new AudioMixer(name);
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("groups", out JsonElement groups) || groups.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"Mixer '{name}': the root must be an object with a \"groups\" object.");
            }

            mixer.ReadGroups(groups, null);
            if (root.TryGetProperty("parameters", out JsonElement parameters))
            {
                if (parameters.ValueKind != JsonValueKind.Object)
                {
                    throw new InvalidDataException($"Mixer '{name}': \"parameters\" must be an object.");
                }

                foreach (JsonProperty parameter in parameters.EnumerateObject())
                {
                    mixer.ReadParameter(parameter);
                }
            }
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"Mixer '{name}': {exception.Message}", exception);
        }
        catch (ArgumentException exception)
        {
            throw new InvalidDataException(exception.Message, exception);
        }

        return mixer;
    }

    /// <summary>Adds a group under <paramref name="parent"/> (a root when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Contains('/', StringComparison.Ordinal))
        {
            throw new ArgumentException($"Mixer '{Name}': the group name '{name}' cannot hold a slash.", nameof(name));
        }

        if (parent is not null && parent.Mixer != this)
        {
            throw new ArgumentException($"Mixer '{Name}': the parent group '{parent.Path}' belongs to another mixer.", nameof(parent));
        }

        var group = new AudioMixerGroup(this, name, parent);
        if (FindByPath(group.Path) is not null)
        {
            throw new ArgumentException($"Mixer '{Name}': the group '{group.Path}' exists twice.", nameof(name));
        }

        // Keep parents before children so a walk in order meets the tree top-down.
        int index = parent is null ? m_groups.Count : LastIndexInSubtree(parent) + 1;
        m_groups.Insert(index, group);
        return group;
    }

    /// <summary>Exposes <paramref name="group"/>'s volume as a parameter; its volume starts at <paramref name="defaultDb"/>.</summary>
    public void ExposeParameter(string name, AudioMixerGroup group, float defaultDb = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this)
        {
            throw new ArgumentException($"Mixer '{Name}': the group '{group.Path}' belongs to another mixer.", nameof(group));
        }

        if (!m_parameters.TryAdd(name, new Parameter(group, defaultDb)))
        {
            throw new ArgumentException($"Mixer '{Name}': the parameter '{name}' exists twice.", nameof(name));
        }

        group.VolumeDb = defaultDb;
    }

    /// <summary>The groups whose path ("Master/Music") contains <paramref name="subPath"/>, in tree order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        ArgumentNullException.ThrowIfNull(subPath);
        var found = new List<AudioMixerGroup>();
        foreach (AudioMixerGroup group in m_groups)
        {
            if (group.Path.Contains(subPath, StringComparison.Ordinal))
            {
                found.Add(group);
            }
        }

        return found.ToArray();
    }

    /// <summary>Sets an exposed parameter in decibels; false when the mixer has no parameter of that name.</summary>
    public bool SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!m_parameters.TryGetValue(name, out Parameter? parameter))
        {
            return false;
        }

        parameter.Group.VolumeDb = value;
        return true;
    }

    /// <summary>Reads an exposed parameter; false (and 0) when the mixer has no parameter of that name.</summary>
    public bool GetFloat(string name, out float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!m_parameters.TryGetValue(name, out Parameter? parameter))
        {
            value = 0f;
            return false;
        }

        value = parameter.Group.VolumeDb;
        return true;
    }

    /// <summary>Puts a parameter back to its default; false when there is no such parameter.</summary>
    public bool ClearFloat(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!m_parameters.TryGetValue(name, out Parameter? parameter))
        {
            return false;
        }

        parameter.Group.VolumeDb = parameter.DefaultDb;
        return true;
    }

    /// <summary>The linear gain sound routed to <paramref name="group"/> gets: the product of every group's gain up to the root.</summary>
    public static float GetEffectiveGain(AudioMixerGroup? group)
    {
        float gain = 1f;
        for (AudioMixerGroup? g = group; g is not null; g = g.Parent)
        {
            gain *= DecibelsToGain(g.VolumeDb);
        }

        return gain;
    }

    /// <summary>10^(dB/20), with -80 dB and below counted as silence.</summary>
    public static float DecibelsToGain(float decibels) => decibels <= SilenceDb ? 0f : MathF.Pow(10f, decibels / 20f);

    internal void BumpVersion() => Version++;

    private AudioMixerGroup? FindByPath(string path)
    {
        foreach (AudioMixerGroup group in m_groups)
        {
            if (group.Path == path)
            {
                return group;
            }
        }

        return null;
    }

    private int LastIndexInSubtree(AudioMixerGroup parent)
    {
        int index = m_groups.IndexOf(parent);
        string prefix = parent.Path + "/";
        while (index + 1 < m_groups.Count && m_groups[index + 1].Path.StartsWith(prefix, StringComparison.Ordinal))
        {
            index++;
        }

        return index;
    }

    private void ReadGroups(JsonElement groups, AudioMixerGroup? parent)
    {
        foreach (JsonProperty child in groups.EnumerateObject())
        {
            if (child.Value.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"Mixer '{Name}': the group '{child.Name}' must be an object of its child groups.");
            }

            AudioMixerGroup group = AddGroup(child.Name, parent);
            ReadGroups(child.Value, group);
        }
    }

    private void ReadParameter(JsonProperty parameter)
    {
        JsonElement value = parameter.Value;
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("group", out JsonElement groupName) || groupName.ValueKind != JsonValueKind.String)
        {
            throw new InvalidDataException($"Mixer '{Name}': the parameter '{parameter.Name}' must be an object with a \"group\" name.");
        }

        string wanted = groupName.GetString()!;
        AudioMixerGroup group = ResolveGroup(wanted)
            ?? throw new InvalidDataException($"Mixer '{Name}': the parameter '{parameter.Name}' names the group '{wanted}', which does not exist or is ambiguous.");
        float defaultDb = 0f;
        if (value.TryGetProperty("default", out JsonElement defaultValue))
        {
            if (defaultValue.ValueKind != JsonValueKind.Number)
            {
                throw new InvalidDataException($"Mixer '{Name}': the default of the parameter '{parameter.Name}' must be a number of decibels.");
            }

            defaultDb = defaultValue.GetSingle();
        }

        ExposeParameter(parameter.Name, group, defaultDb);
    }

    private AudioMixerGroup? ResolveGroup(string wanted)
    {
        if (wanted.Contains('/', StringComparison.Ordinal))
        {
            return FindByPath(wanted);
        }

        AudioMixerGroup? match = null;
        foreach (AudioMixerGroup group in m_groups)
        {
            if (group.Name == wanted)
            {
                if (match is not null)
                {
                    return null;
                }

                match = group;
            }
        }

        return match;
    }

    private sealed record Parameter(AudioMixerGroup Group, float DefaultDb);
}
