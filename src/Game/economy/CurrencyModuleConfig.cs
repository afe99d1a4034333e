namespace Halvo.Tech;

/// <summary>The currencies of the game, in the order of the generated enumeration.</summary>
public class CurrencyModuleConfig : IModuleConfig
{
    public List<string> Currency = new() { "Coin" };

    public override List<CodeGenerator.Binding> Bindings() => new() { new CodeGenerator.Binding("Currency", Currency) };

    public override void Setup() { }
}
