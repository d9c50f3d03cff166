using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.CompilerServices;
using Engine;

namespace PackBuilder;

/// <summary>
/// Answers a template's asset references from the files of its own pack. Pictures, fonts and texts come back
/// as empty stand-ins of their type (nothing is decoded); referenced templates are read for real so their
/// components can be looked up.
/// </summary>
internal sealed class PackContentResolver : IAssetResolver
{
    private readonly Dictionary<string, string> m_files; // lower-cased in-pack name to source path
    private readonly Dictionary<string, string> m_byStem = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> m_templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_reading = new(StringComparer.Ordinal);

    public PackContentResolver(Dictionary<string, string> files)
    {
        m_files = files;
        foreach (string name in files.Keys)
        {
            string extension = Path.GetExtension(name);
            if (extension.Length > 0)
            {
                m_byStem.TryAdd(name[..^extension.Length], name);
            }
        }
    }

    public ComponentTypes? Types { get; set; }

    public object? Load(string name, Type type)
    {
        if (!m_files.ContainsKey(name) && !m_byStem.TryGetValue(name, out name!))
        {
            return null;
        }

        string extension = Path.GetExtension(name);
        if (extension == TemplateLoader.PrefabExtension)
        {
            SceneObject root = ReadTemplate(name);
            return type == typeof(SceneObject) ? root : new TemplateAsset(name, root);
        }

        Type[]? natural = CompoundTypes(name) ?? NaturalTypes(extension);
        if (natural is null)
        {
            // A kind of file the engine does not know (sound, game data): any asset type may read it.
            return RuntimeHelpers.GetUninitializedObject(type.IsAbstract ? typeof(TextAsset) : type);
        }

        foreach (Type candidate in natural)
        {
            if (type.IsAssignableFrom(candidate))
            {
                return RuntimeHelpers.GetUninitializedObject(candidate);
            }
        }

        // The wrong kind of file: the reader names both types.
        return RuntimeHelpers.GetUninitializedObject(natural[0]);
    }

    private SceneObject ReadTemplate(string name)
    {
        if (m_templates.TryGetValue(name, out SceneObject? done))
        {
            return done;
        }

        if (!m_reading.Add(name))
        {
            // A template that names itself through others: the loop is cut here, the reference still counts.
            return new SceneObject(name, scene: null);
        }

        SceneObject root;
        try
        {
            root = new TemplateReader(this, Types).ReadPrefab(name, File.ReadAllBytes(m_files[name]));
        }
        catch (TemplateException)
        {
            // Its own faults are reported when that file is checked; here it only has to exist.
            root = new SceneObject(name, scene: null);
        }
        finally
        {
            m_reading.Remove(name);
        }

        m_templates[name] = root;
        return root;
    }

    private static readonly Type[] s_pictures = { typeof(Sprite), typeof(Texture) };
    private static readonly Type[] s_fonts = { typeof(Font) };
    private static readonly Type[] s_texts = { typeof(TextAsset) };
    private static readonly Type[] s_scenes = { typeof(SceneDefinition) };

    private static readonly Type[] s_clips = { typeof(AnimationClip), typeof(TextAsset) };
    private static readonly Type[] s_mixers = { typeof(AudioMixer), typeof(TextAsset) };

    // JSON files whose double extension makes them an engine asset of their own (still readable as text).
    private static Type[]? CompoundTypes(string name) =>
        name.EndsWith(".anim.json", StringComparison.Ordinal) ? s_clips
        : name.EndsWith(".mixer.json", StringComparison.Ordinal) ? s_mixers
        : null;

    private static Type[]? NaturalTypes(string extension) => extension switch
    {
        ".png" or ".jpg" or ".jpeg" => s_pictures,
        ".ttf" or ".otf" => s_fonts,
        ".txt" or ".json" or ".csv" or ".xml" => s_texts,
        TemplateLoader.SceneExtension => s_scenes,
        _ => null,
    };
}
