namespace Client.Session.Contracts;

/// <summary>The view's shop of zibbets; the context only hands it to the replay controller.</summary>
public interface IShopController
{
}
