namespace Velmora;

/// <summary>Marks a class as a framework service; the registry creates one instance of each it finds.</summary>
public interface ICoreService : ICoreServiceBase
{
}
