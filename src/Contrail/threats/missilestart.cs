using Contrail.Engine;

#pragma warning disable CS8981 // the class name is part of the scene contract

namespace Contrail;

// Minimal stand-in; the full behaviour replaces this file.
public class missilestart : Behaviour
{
    public static bool missilefire;
}
