namespace Velmora.Data;

/// <summary>One value of a data-service container.</summary>
public interface IDataProperty<T>
{
    T Value { get; set; }
}
