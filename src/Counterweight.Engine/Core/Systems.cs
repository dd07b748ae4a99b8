namespace Counterweight.Engine;

/// <summary>The physics world, stepped by the loop after the components' physics steps.</summary>
public interface IPhysicsSystem
{
    void Step(float dt);
    /// <summary>Delivers the contact callbacks collected during <see cref="Step"/>, on the main thread.</summary>
    void DispatchContacts();
}

/// <summary>Advances tweens once a frame, after coroutines.</summary>
public interface ITweenSystem
{
    void Update(float deltaTime);
}

/// <summary>Draws the world once a frame (a window backend; none when headless).</summary>
public interface IRenderer
{
    void Render(World world);
}

/// <summary>Platform services the game asks for: quitting, focus, run-in-background.</summary>
public interface IApplicationServices
{
    void Quit();
}
