using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Play;

/// <summary>A floating text: copies itself under a parent, shows a text and removes itself after 1 s.</summary>
public class ComboTextController : Behaviour
{
    public Text? comboText;

    public ComboTextController Spawn(Vector3 spawnPos, Transform parent, string comboValue)
    {
        var copy = Instantiate(GameObject, spawnPos, Quaternion.Identity, parent);
        copy.SetActive(true);
        var text = copy.GetComponent<ComboTextController>()!;
        text.Init(comboValue);
        return text;
    }

    public void Init(string comboValue)
    {
        comboText ??= GetComponent<Text>();
        if (comboText is not null)
        {
            comboText.Value = comboValue;
        }

        Destroy(GameObject, 1f);
    }
}
