/*
 * Makes one pedestrian for a walk path's spawn point by drawing a random template and cloning it
 * there. WalkPath's Spawn, run from its Start or when the spawn ring finds the aircraft in range,
 * looks up this component on the "WalkSystem" object and calls SpawnRandomPerson with its own
 * transform. That method draws an index, TemplateAt maps it to one of the template fields, and the
 * clone becomes a child of the spawn point. Nothing here remembers the pedestrians made, and
 * deciding when to spawn is left to the caller.
 */
using Contrail.Engine;

namespace Contrail;

/// <summary>The pedestrian templates and the one way pedestrians are made: a random figure at a walk path's spawn point.</summary>
public class WalkSystem : Behaviour
{
    /// <summary>
    /// Has to match the arms of TemplateAt, which run from 0 to 45. Raised alone, it lets draws
    /// fall on the null arm and make nobody; lowered, it leaves the last figures undrawn. A new
    /// figure needs a field, an arm and a higher count.
    /// </summary>
    public const int TemplateCount = 46;

    /// <summary>
    /// A template left unset keeps its index, so a draw that lands on it makes nobody rather than
    /// moving on to another figure.
    /// </summary>
    public GameObject? SimpleCitizens_Biker_Black;
    public GameObject? SimpleCitizens_Biker_Brown;
    public GameObject? SimpleCitizens_Biker_White;
    public GameObject? SimpleCitizens_Cheerleader_Black;
    public GameObject? SimpleCitizens_Cheerleader_Brown;
    public GameObject? SimpleCitizens_Cheerleader_White;
    public GameObject? SimpleCitizens_Clown_Black;
    public GameObject? SimpleCitizens_Clown_Brown;
    public GameObject? SimpleCitizens_Clown_White;
    public GameObject? SimpleCitizens_Emo_Black;
    public GameObject? SimpleCitizens_Emo_Brown;
    public GameObject? SimpleCitizens_Emo_White;
    public GameObject? SimpleCitizens_Footballer_Black;
    public GameObject? SimpleCitizens_Footballer_Brown;
    public GameObject? SimpleCitizens_Footballer_White;
    public GameObject? SimpleCitizens_Grandma_Black;
    public GameObject? SimpleCitizens_Grandma_Brown;
    public GameObject? SimpleCitizens_Grandma_White;
    /// <summary>
    /// Grandpa and Hippie have two variants each, not three, so an index can't be worked out as
    /// figure times three plus variant: Luchador, the ninth figure, starts at 22 and not at 24.
    /// </summary>
    public GameObject? SimpleCitizens_Grandpa_Black;
    public GameObject? SimpleCitizens_Grandpa_Brown;
    public GameObject? SimpleCitizens_Hippie_Black;
    public GameObject? SimpleCitizens_Hippie_White;
    /// <summary>
    /// Drawn at 23, after the White one at 22, so sorting the arms to match the fields would change
    /// which figure a given draw yields.
    /// </summary>
    public GameObject? SimpleCitizens_Luchador_Black;
    public GameObject? SimpleCitizens_Luchador_Brown;
    public GameObject? SimpleCitizens_Luchador_White;
    public GameObject? SimpleCitizens_Mountie_Black;
    public GameObject? SimpleCitizens_Mountie_Brown;
    public GameObject? SimpleCitizens_Mountie_White;
    public GameObject? SimpleCitizens_Nerd_Black;
    public GameObject? SimpleCitizens_Nerd_Brown;
    public GameObject? SimpleCitizens_Nerd_White;
    public GameObject? SimpleCitizens_Prisoner_Black;
    public GameObject? SimpleCitizens_Prisoner_Brown;
    public GameObject? SimpleCitizens_Prisoner_White;
    public GameObject? SimpleCitizens_Racer_Black;
    public GameObject? SimpleCitizens_Racer_Brown;
    public GameObject? SimpleCitizens_Racer_White;
    public GameObject? SimpleCitizens_Runner_Black;
    public GameObject? SimpleCitizens_Runner_Brown;
    public GameObject? SimpleCitizens_Runner_White;
    public GameObject? SimpleCitizens_ShopKeeper_Black;
    public GameObject? SimpleCitizens_ShopKeeper_Brown;
    /// <summary>
    /// Drawn at 41, before the Brown one at 42.
    /// </summary>
    public GameObject? SimpleCitizens_ShopKeeper_White;
    public GameObject? SimpleCitizens_Tourist_Black;
    public GameObject? SimpleCitizens_Tourist_Brown;
    public GameObject? SimpleCitizens_Tourist_White;

    /// <summary>The template for a draw index, 0 to 45 (the Luchador and ShopKeeper triples draw in another order than they are declared).</summary>
    public GameObject? TemplateAt(int index) => index switch
    {
        0 => SimpleCitizens_Biker_Black,
        1 => SimpleCitizens_Biker_Brown,
        2 => SimpleCitizens_Biker_White,
        3 => SimpleCitizens_Cheerleader_Black,
        4 => SimpleCitizens_Cheerleader_Brown,
        5 => SimpleCitizens_Cheerleader_White,
        6 => SimpleCitizens_Clown_Black,
        7 => SimpleCitizens_Clown_Brown,
        8 => SimpleCitizens_Clown_White,
        9 => SimpleCitizens_Emo_Black,
        10 => SimpleCitizens_Emo_Brown,
        11 => SimpleCitizens_Emo_White,
        12 => SimpleCitizens_Footballer_Black,
        13 => SimpleCitizens_Footballer_Brown,
        14 => SimpleCitizens_Footballer_White,
        15 => SimpleCitizens_Grandma_Black,
        16 => SimpleCitizens_Grandma_Brown,
        17 => SimpleCitizens_Grandma_White,
        18 => SimpleCitizens_Grandpa_Black,
        19 => SimpleCitizens_Grandpa_Brown,
        20 => SimpleCitizens_Hippie_Black,
        21 => SimpleCitizens_Hippie_White,
        22 => SimpleCitizens_Luchador_White,
        23 => SimpleCitizens_Luchador_Black,
        24 => SimpleCitizens_Luchador_Brown,
        25 => SimpleCitizens_Mountie_Black,
        26 => SimpleCitizens_Mountie_Brown,
        27 => SimpleCitizens_Mountie_White,
        28 => SimpleCitizens_Nerd_Black,
        29 => SimpleCitizens_Nerd_Brown,
        30 => SimpleCitizens_Nerd_White,
        31 => SimpleCitizens_Prisoner_Black,
        32 => SimpleCitizens_Prisoner_Brown,
        33 => SimpleCitizens_Prisoner_White,
        34 => SimpleCitizens_Racer_Black,
        35 => SimpleCitizens_Racer_Brown,
        36 => SimpleCitizens_Racer_White,
        37 => SimpleCitizens_Runner_Black,
        38 => SimpleCitizens_Runner_Brown,
        39 => SimpleCitizens_Runner_White,
        40 => SimpleCitizens_ShopKeeper_Black,
        41 => SimpleCitizens_ShopKeeper_White,
        42 => SimpleCitizens_ShopKeeper_Brown,
        43 => SimpleCitizens_Tourist_Black,
        44 => SimpleCitizens_Tourist_Brown,
        45 => SimpleCitizens_Tourist_White,
        _ => null,
    };

    /// <summary>
    /// Reports no result: the caller marks its point spent even when nobody was made, so that point
    /// stays empty until the aircraft has been beyond the rearm distance and comes back.
    /// </summary>
    public void SpawnRandomPerson(Transform spawnPoint)
    {
        // One draw per call with no second try; a draw of 22, for example, gives
        // SimpleCitizens_Luchador_White.
        var template = TemplateAt(GameRandom.Range(0, TemplateCount));
        // Catches both an unset field and an index outside the table.
        if (!template) return;
        // Placed in world space first, which is why the parenting below has to keep the world
        // position.
        var person = Instantiate(template!, spawnPoint.Position, spawnPoint.Rotation);
        // the pedestrian finds its path's corners through its spawn point's parent
        person.Transform.SetParent(spawnPoint, worldPositionStays: true);
    }
}
