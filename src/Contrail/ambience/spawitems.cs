using Contrail.Engine;

#pragma warning disable CS8981 // the class name is part of the scene contract

namespace Contrail;

/// <summary>A mark some scenery objects carry; it does nothing.</summary>
public class spawitems : Behaviour
{
}
