using Contrail.Engine;

namespace Contrail;

// Minimal stand-in; the full behaviour replaces this file.
public class ScoreManager : Behaviour
{
    public static ScoreManager? instance;
    public static int bonusScore;

    public int currentScore;
}
