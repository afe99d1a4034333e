/// <summary>The bill a customer pays with.</summary>
public class MoneyBill : Item
{
    public override Type ItemType => Type.MoneyBill;
}
