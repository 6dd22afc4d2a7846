namespace Brimtoll;

/// <summary>One card of a deck configured with the game screen: a title and the rule it shows.</summary>
[Serializable]
public class Card : ICloneable
{
    public string Name = "";

    public string Rule = "";

    public object Clone() => new Card { Name = Name, Rule = Rule };

    public override string ToString() => Name;
}
