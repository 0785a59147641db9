namespace Roadforge.Game;

// The car answers the grid's stat queries with its own loadout methods.
public sealed partial class CarController : ICarStats;
