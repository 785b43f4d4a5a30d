using Range.Platform;

namespace Range.Game;

/// <summary>Finds the labels of a scene tree by their objects' names, for the text components' wiring.</summary>
internal static class NamedLabels
{
    /// <summary>
    /// Offers every object under <paramref name="root"/> (active or not, depth first) that has a label of its
    /// own, or a button caption child "Text", to <paramref name="wire"/> by its name; returns how many it took.
    /// </summary>
    public static int Wire(SceneObject root, Func<string, TextLabel?, bool> wire)
    {
        int n = 0;
        var stack = new Stack<SceneObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            var label = o.Get<TextLabel>() ?? o.Child("Text")?.Get<TextLabel>();
            if (label != null && wire(o.Name, label)) n++;
            for (int i = o.Children.Count - 1; i >= 0; i--) stack.Push(o.Children[i]);
        }
        return n;
    }
}
