namespace Haulroad.Platform.Ads;

/// <summary>The reward a rewarded advert reports once the player has watched it to the end.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    /// <summary>The reward's kind as configured on the advert unit.</summary>
    public string Type { get; }

    public double Amount { get; }

    public override string ToString() => $"{Amount} {Type}";
}
