using Shoal.Platform;

namespace Shoal.Game;

/// <summary>A loading hint: one of four, picked at random when the label first shows.</summary>
public class HintController : Component
{
    public Text? mTextHint;
    public List<string> mStringHints = new()
    {
        "Be a hungry shark",
        "Eat humans and earn coins",
        "Unlock new sharks",
        "Play bonus levels for sure",
    };

    protected override void Start()
    {
        mTextHint = GetComponent<Text>();
        if (mTextHint == null || mStringHints.Count == 0) return;
        mTextHint.text = mStringHints[Rand.Range(0, mStringHints.Count)];
    }
}
