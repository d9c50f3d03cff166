using System;
using System.Collections.Generic;

namespace Engine.Audio;

/// <summary>A node of a mixer's tree: its sound passes through every group above it.</summary>
public sealed class AudioMixerGroup
{
    private readonly List<AudioMixerGroup> m_children = new();
    private float m_volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent is null ? name : parent.Path + "/" + name;
        parent?.m_children.Add(this);
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The names from the root down, joined by slashes: "Master/Music".</summary>
    public string Path { get; }

    public AudioMixerGroup? Parent { get; }

    public IReadOnlyList<AudioMixerGroup> Children => m_children;

    /// <summary>The group's own volume in decibels; 0 passes sound unchanged, -80 or less is silence.</summary>
    public float VolumeDb
    {
        get => m_volumeDb;
        set
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentException($"Mixer group '{Path}': a volume cannot be NaN.", nameof(value));
            }

            if (m_volumeDb != value)
            {
                m_volumeDb = value;
                Mixer.BumpVersion();
            }
        }
    }

    public override string ToString() => $"AudioMixerGroup {Path}";
}
