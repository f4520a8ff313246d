using System.Numerics;
using Engine;
using Engine.UI;

namespace Ostrel.Player;

/// <summary>
/// The start hint the player sees until the first move: a fingertip swinging left and right along a
/// track near the bottom of the screen, under the words "DRAG TO RUN". It takes no taps of its own.
/// </summary>
public static class TutorHint
{
    /// <summary>Builds the hint on <paramref name="tutor"/>, whose active flag shows and hides it.</summary>
    public static void Build(SceneObject tutor)
    {
        tutor.AddComponent<UICanvas>().SortOrder = 5;
        var area = Node(tutor.Transform, "Hint", n => n.Anchor(new Vector2(0.5f, 0f), new Vector2(0, 430), new Vector2(760, 300)));

        var track = Node(area.Transform, "Track", n => n.Anchor(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(600, 26)));
        var line = track.AddComponent<UIImage>();
        line.Color = new Color(255, 255, 255, 150);
        line.Shape = ImageShape.Rounded;
        line.CornerRadius = 13f;
        line.RaycastTarget = false;

        var finger = Node(area.Transform, "Finger", n => n.Anchor(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(96, 96)));
        var tip = finger.AddComponent<UIImage>();
        tip.Color = new Color(255, 255, 255, 235);
        tip.Shape = ImageShape.Circle;
        tip.BorderWidth = 8f;
        tip.BorderColor = new Color(40, 140, 230);
        tip.RaycastTarget = false;
        finger.AddComponent<Sway>();

        var label = Node(area.Transform, "Label", n => n.Anchor(new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(760, 110)));
        var text = label.AddComponent<UIText>().Outlined(84f);
        text.Text = "DRAG TO RUN";
    }

    private static SceneObject Node(Transform parent, string name, Action<RectNode> place)
    {
        var obj = new SceneObject(name, parent);
        place(obj.AddComponent<RectNode>());
        return obj;
    }

    /// <summary>Swings the fingertip along the track.</summary>
    private sealed class Sway : SceneComponent
    {
        private float _time;

        protected override void Update()
        {
            _time += Runtime.Time.DeltaTime;
            var node = GetComponent<RectNode>()!;
            node.AnchoredPosition = new Vector2(250f * MathF.Sin(_time * 2.6f), 40f);
        }
    }
}
