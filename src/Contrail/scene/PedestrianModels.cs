/*
 * Builds pedestrian templates out of coloured boxes, driven by names of the form prefix, kind and
 * tone. Names reads those names from the public fields of WalkSystem, and Build turns one name
 * into a template: the tone picks the skin colour, Outfit picks the clothes by kind, and a Person
 * is added to the root. Outfit starts each figure with Body and then adds accessories placed
 * relative to the shared height values. A new pedestrian therefore needs both a WalkSystem field
 * and a kind that Outfit knows.
 */
using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The forty-six pedestrian templates: small block figures about 16 tall, their outfit telling the
/// kind (biker, clown, mountie, …) and their face and hands the skin tone in the name. Seen from the
/// air a figure is mostly its head and shoulders, so hats, hair and shirts carry the colour.
/// </summary>
public static class PedestrianModels
{
    public static readonly Color SkinBlack = Color.FromHex("#5A3A26");
    public static readonly Color SkinBrown = Color.FromHex("#A0683E");
    public static readonly Color SkinWhite = Color.FromHex("#F1C9A5");

    private const float LegHeight = 6.4f;
    private const float TorsoHeight = 5.6f;
    private const float HeadSize = 3.4f;
    /// <summary>
    /// Boxes are placed by their centres, hence the halves. Measured from the feet at y 0, the legs
    /// end at 6.4, the torso at 12 and the head at 15.4, which gives TorsoY 9.2, HeadY 13.7 and Top
    /// 15.4. Accessories hang on these values, so changing a height moves them too.
    /// </summary>
    private static readonly float TorsoY = LegHeight + TorsoHeight * 0.5f;
    private static readonly float HeadY = LegHeight + TorsoHeight + HeadSize * 0.5f;
    private static readonly float Top = LegHeight + TorsoHeight + HeadSize;

    /// <summary>Every template name, as the walk system declares them.</summary>
    public static IEnumerable<string> Names()
    {
        // Evaluated lazily, as the caller enumerates. Reflection does not promise an order for the
        // fields, so callers should look templates up by name, not by position.
        foreach (var f in typeof(WalkSystem).GetFields())
        {
            // Only public fields typed exactly GameObject count, so an array or a component field
            // is passed over even with the right prefix.
            if (f.FieldType == typeof(GameObject) && f.Name.StartsWith("SimpleCitizens_", StringComparison.Ordinal)) yield return f.Name;
        }
    }

    /// <summary>
    /// "SimpleCitizens_Clown_Brown" gives kind "Clown" and tone "Brown". The number of parts and
    /// the tone are checked before the template is created; matching is case-sensitive.
    /// </summary>
    public static GameObject Build(string name)
    {
        // SimpleCitizens_<Kind>_<Tone>
        var parts = name.Split('_');
        // A kind must be a single word such as ShopKeeper: another underscore would make four
        // parts and be refused.
        if (parts.Length != 3) throw new ArgumentException($"Not a pedestrian name: {name}", nameof(name));
        var skin = parts[2] switch
        {
            "Black" => SkinBlack,
            "Brown" => SkinBrown,
            "White" => SkinWhite,
            _ => throw new ArgumentException($"No skin tone in {name}", nameof(name)),
        };
        var root = GameObject.CreateTemplate(name);
        var t = root.Transform;
        Outfit(t, parts[1], skin);
        root.AddComponent<Person>();
        return root;
    }

    /// <summary>
    /// Stacks legs, torso and head without gaps, with the root's origin at the feet. There are no
    /// arms, so accessories at hand height stand for them.
    /// </summary>
    private static void Body(Transform t, Color legs, Color torso, Color skin, float torsoWidth = 5.2f)
    {
        Models.Box(t, "Legs", new Vector3(0f, LegHeight * 0.5f, 0f), new Vector3(4.2f, LegHeight, 2.4f), legs);
        Models.Box(t, "Torso", new Vector3(0f, TorsoY, 0f), new Vector3(torsoWidth, TorsoHeight, 3f), torso);
        Models.Box(t, "Head", new Vector3(0f, HeadY, 0f), new Vector3(HeadSize, HeadSize, HeadSize), skin);
    }

    /// <summary>
    /// The hat's underside sits 0.4 below the top of the head so that no gap shows. A hat 1 high
    /// spans y 15 to 16; lift raises it from there.
    /// </summary>
    private static void Hat(Transform t, Color colour, float width, float height, float lift = 0f) =>
        Models.Box(t, "Hat", new Vector3(0f, Top + height * 0.5f - 0.4f + lift, 0f), new Vector3(width, height, width), colour);

    /// <summary>
    /// The front of a figure is +z: noses, glasses and aprons go there, backpacks and buns towards
    /// -z. Pieces that wrap the body are slightly larger than the box they cover, because faces in
    /// the same plane would flicker.
    /// </summary>
    private static void Outfit(Transform t, string kind, Color skin)
    {
        switch (kind)
        {
            case "Biker":
                Body(t, Color.FromHex("#34497A"), Color.FromHex("#1F1F22"), skin, 5.6f);
                Models.Box(t, "Helmet", new Vector3(0f, HeadY + 0.4f, 0f), new Vector3(4f, 3.2f, 4f), Color.FromHex("#D8342C"));
                break;
            case "Cheerleader":
                Body(t, White, Color.FromHex("#E0303A"), skin);
                // Spans x -4.5 to -2.3 and so bites 0.3 into the torso, whose side is at -2.6;
                // that keeps it attached.
                Models.Box(t, "PomPomLeft", new Vector3(-3.4f, TorsoY + 1.5f, 0f), new Vector3(2.2f, 2.2f, 2.2f), Color.FromHex("#FFD23F"));
                Models.Box(t, "PomPomRight", new Vector3(3.4f, TorsoY + 1.5f, 0f), new Vector3(2.2f, 2.2f, 2.2f), Color.FromHex("#FFD23F"));
                break;
            case "Clown":
                // White goes in as the skin, giving a painted face. The tone appears only at the
                // ends of the Hands box, which is 6.6 wide against a torso of 5.8.
                Body(t, Color.FromHex("#E0303A"), Color.FromHex("#FFD23F"), White, 5.8f);
                Models.Box(t, "Wig", new Vector3(0f, HeadY + 0.6f, 0f), new Vector3(5.6f, 2.6f, 4.4f), Color.FromHex("#FF7A1A"));
                Models.Box(t, "Nose", new Vector3(0f, HeadY - 0.3f, 1.9f), new Vector3(1f, 1f, 0.8f), Color.FromHex("#E0303A"));
                // the clown's own skin shows on its hands
                Models.Box(t, "Hands", new Vector3(0f, TorsoY - 1.8f, 0f), new Vector3(6.6f, 1.2f, 1.2f), skin);
                break;
            case "Emo":
                Body(t, Color.FromHex("#18181B"), Color.FromHex("#2A2A30"), skin);
                Models.Box(t, "Fringe", new Vector3(0f, HeadY + 1f, 0.3f), new Vector3(3.8f, 1.8f, 3.8f), Color.FromHex("#4B1D6B"));
                break;
            case "Footballer":
                Body(t, White, Color.FromHex("#1E9C4B"), skin);
                // Only 0.1 wider and deeper than the legs, enough to cover their lowest 2.4.
                Models.Box(t, "Socks", new Vector3(0f, 1.2f, 0f), new Vector3(4.3f, 2.4f, 2.5f), Color.FromHex("#1E9C4B"));
                Models.Box(t, "Hair", new Vector3(0f, HeadY + 1.4f, 0f), new Vector3(3.5f, 0.8f, 3.5f), Color.FromHex("#2B1B10"));
                break;
            case "Grandma":
                Body(t, Color.FromHex("#8E7CC3"), Color.FromHex("#B39DDB"), skin);
                Models.Box(t, "Bun", new Vector3(0f, HeadY + 1.8f, -0.6f), new Vector3(2.2f, 1.6f, 2.2f), Color.FromHex("#D9D9D9"));
                break;
            case "Grandpa":
                Body(t, Color.FromHex("#6B6F76"), Color.FromHex("#8A5A32"), skin);
                Hat(t, Color.FromHex("#5B4A3A"), 4f, 1f);
                break;
            case "Hippie":
                Body(t, Color.FromHex("#7FB3E0"), Color.FromHex("#FF8A1F"), skin);
                // Set back by 0.4, so its front is at z 1.4 while the face is at 1.7 and stays
                // visible.
                Models.Box(t, "Hair", new Vector3(0f, HeadY + 0.2f, -0.4f), new Vector3(4f, 4f, 3.6f), Color.FromHex("#6B4423"));
                Models.Box(t, "Headband", new Vector3(0f, HeadY + 1f, 0f), new Vector3(4.1f, 0.6f, 4.1f), Color.FromHex("#2BB3B1"));
                break;
            case "Luchador":
                // The torso takes the skin colour too, since the mask hides nearly the whole head
                // and the tone would otherwise hardly show.
                Body(t, Color.FromHex("#2E6FD6"), skin, skin);
                Models.Box(t, "Mask", new Vector3(0f, HeadY + 0.2f, 0f), new Vector3(3.7f, 3.7f, 3.7f), Color.FromHex("#E81E8C"));
                Models.Box(t, "Belt", new Vector3(0f, LegHeight + 0.4f, 0f), new Vector3(5.4f, 0.9f, 3.2f), Color.FromHex("#FFD23F"));
                break;
            case "Mountie":
                Body(t, Color.FromHex("#1B2A4A"), Color.FromHex("#C8102E"), skin);
                Hat(t, Color.FromHex("#8A6A3A"), 6.2f, 1.6f);
                break;
            case "Nerd":
                Body(t, Color.FromHex("#8A6A4A"), White, skin);
                Models.Box(t, "Glasses", new Vector3(0f, HeadY + 0.3f, 1.75f), new Vector3(3.4f, 0.7f, 0.3f), Color.FromHex("#111111"));
                Models.Box(t, "Backpack", new Vector3(0f, TorsoY, -2.2f), new Vector3(3.8f, 4.2f, 1.6f), Color.FromHex("#2E6FD6"));
                break;
            case "Prisoner":
                Body(t, Color.FromHex("#FF7A1A"), Color.FromHex("#FF7A1A"), skin);
                Models.Box(t, "Hair", new Vector3(0f, HeadY + 1.4f, 0f), new Vector3(3.5f, 0.7f, 3.5f), Color.FromHex("#2B1B10"));
                break;
            case "Racer":
                Body(t, Color.FromHex("#F4F6F8"), Color.FromHex("#D8342C"), skin);
                Models.Box(t, "Helmet", new Vector3(0f, HeadY + 0.4f, 0f), new Vector3(4f, 3.4f, 4f), White);
                // The helmet's top is at HeadY + 2.1, so this 0.1-thick strip rests exactly on it;
                // raise both together.
                Models.Box(t, "Stripe", new Vector3(0f, HeadY + 2.15f, 0f), new Vector3(1f, 0.1f, 4.05f), Color.FromHex("#D8342C"));
                break;
            case "Runner":
                Body(t, Color.FromHex("#1F1F22"), Color.FromHex("#B6F23A"), skin, 4.8f);
                Models.Box(t, "Headband", new Vector3(0f, HeadY + 0.8f, 0f), new Vector3(3.6f, 0.7f, 3.6f), Color.FromHex("#FF3B8D"));
                break;
            case "ShopKeeper":
                Body(t, Color.FromHex("#4B4F58"), White, skin);
                // Hangs from y 11 down to 4.6, covering the upper legs as well, and stands 0.3
                // proud of the torso's front.
                Models.Box(t, "Apron", new Vector3(0f, LegHeight + 1.4f, 1.6f), new Vector3(4.4f, 6.4f, 0.4f), Color.FromHex("#2F8F5B"));
                Models.Box(t, "Hair", new Vector3(0f, HeadY + 1.4f, 0f), new Vector3(3.5f, 0.7f, 3.5f), Color.FromHex("#3A2A1A"));
                break;
            case "Tourist":
                Body(t, Color.FromHex("#C9B27C"), Color.FromHex("#21C3C8"), skin);
                Hat(t, Color.FromHex("#F2E6C4"), 6f, 1f);
                Models.Box(t, "Camera", new Vector3(0f, TorsoY + 0.8f, 1.8f), new Vector3(1.8f, 1.2f, 0.8f), Color.FromHex("#1F1F22"));
                break;
            default:
                // A WalkSystem name with no case here stops the build instead of yielding a figure
                // with no body.
                throw new ArgumentException($"No pedestrian kind {kind}");
        }
    }

    /// <summary>
    /// Static initialisers run in the order written, so one placed above this line could not use
    /// White; the methods can, as they run after all of them.
    /// </summary>
    private static readonly Color White = Color.FromHex("#F4F6F8");
}
