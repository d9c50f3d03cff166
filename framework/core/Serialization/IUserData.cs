namespace Korvel.Framework;

/// <summary>Marks a record kept by the user data store.</summary>
public interface IUserData
{
}
