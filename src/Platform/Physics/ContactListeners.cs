namespace Silverback.Platform.Physics;

// The physics world tells the components of both objects about their contacts. A component
// hears them by taking one of these; it writes only the messages it needs.

/// <summary>Contacts between solid colliders; the collision says with whom and where.</summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

/// <summary>Contacts where either collider is a trigger; the other collider is given.</summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
