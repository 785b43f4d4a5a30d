/*
 * Loads five scenes and then places every template in the same host, gathering the texture names
 * of the mesh shapes and images found after each step. Names that TextureNames does not know fail
 * the test, listed with where they were first seen.
 */
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Platform;

/// <summary>Every texture a scene or a target pack asks for is one the window paints; an unknown name would draw as a flat colour.</summary>
public class TextureNameTests
{
    private static IEnumerable<string> TexturesIn(GameHost host)
    {
        foreach (var o in host.Objects.All)
            foreach (var c in o.Components)
                if (c is MeshShape { Texture: { } mesh }) yield return mesh;
                else if (c is Image { Texture: { } image }) yield return image;
    }

    [Fact]
    public void Every_scene_and_template_uses_only_texture_names_the_window_paints()
    {
        using var host = RangeGame.CreateHost(new HostOptions { Seed = 1 });
        var asked = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var scene in new[] { "Loading", "Menu", "Guns", "Classic", "Modern" })
        {
            host.Scenes.LoadNow(scene);
            // TryAdd keeps the first scene that asked for a name, so the message gives one place
            // to look per texture.
            foreach (var t in TexturesIn(host)) asked.TryAdd(t, scene);
        }
        // ToList takes a copy, so loading templates cannot disturb the loop. Placed objects stay
        // in the last scene and add up.
        foreach (var name in host.Templates.Names.ToList())
        {
            host.Place(host.Templates.Load(name), default, System.Numerics.Quaternion.Identity);
            foreach (var t in TexturesIn(host)) asked.TryAdd(t, "template " + name);
        }
        Assert.NotEmpty(asked);
        var unknown = asked.Where(kv => !TextureNames.IsKnown(kv.Key)).Select(kv => $"'{kv.Key}' ({kv.Value})").ToList();
        Assert.True(unknown.Count == 0, "textures the window does not paint: " + string.Join(", ", unknown));
    }
}
